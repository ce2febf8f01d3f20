namespace Ashgrove.Engine.Tweening;

/// <summary>How a rotation tween reads its end angles (degrees, applied z, then x, then y).</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation; never more than 180 degrees about any axis.</summary>
    Fast,

    /// <summary>Each angle runs from its start value to its end value, so 0 to 720 turns twice.</summary>
    FastBeyond360,

    /// <summary>The angles are turned on top of the start rotation about the world axes.</summary>
    WorldAxisAdd,

    /// <summary>The angles are turned on top of the start rotation about the object's own axes.</summary>
    LocalAxisAdd,
}
