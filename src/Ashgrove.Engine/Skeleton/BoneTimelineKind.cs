namespace Ashgrove.Engine.Skeleton;

/// <summary>The bone property a timeline keys.</summary>
public enum BoneTimelineKind
{
    /// <summary>An offset in pixels added to the setup position.</summary>
    Translate,

    /// <summary>Degrees added to the setup rotation.</summary>
    Rotate,

    /// <summary>Factors that multiply the setup scale.</summary>
    Scale,
}
