namespace Ashgrove.Engine.Rendering;

/// <summary>What an animation does at the end of its clip.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's mode, and the component's when the clip has none; plays once when neither says.</summary>
    Default = 0,

    /// <summary>Stops at the end and rewinds.</summary>
    Once = 1,

    /// <summary>Starts again from the beginning.</summary>
    Loop = 2,

    /// <summary>Runs back and forth between the ends.</summary>
    PingPong = 4,

    /// <summary>Keeps playing the last frame.</summary>
    ClampForever = 8,
}
