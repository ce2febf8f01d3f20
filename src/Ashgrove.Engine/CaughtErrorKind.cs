namespace Ashgrove.Engine;

/// <summary>Where an error that the engine or the script host caught came from.</summary>
public enum CaughtErrorKind
{
    /// <summary>A component's life-cycle call, Update or LateUpdate, or a named message.</summary>
    Component,

    /// <summary>A step of a routine.</summary>
    Routine,

    /// <summary>Work posted or scheduled for the main thread, a completion callback or a frame-end hook.</summary>
    Posted,

    /// <summary>A script error (Lua), with the script's traceback.</summary>
    Script,

    /// <summary>One of the engine's own frame phases (audio, tweens, UI, particles, screenshots) or a reset hook.</summary>
    Engine,
}
