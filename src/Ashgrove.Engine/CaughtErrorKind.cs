namespace Ashgrove.Engine;

/// <summary>Where an error that the engine or the script host caught came from.</summary>
public enum CaughtErrorKind
{
    /// <summary>A component's life-cycle call, Update or LateUpdate, a named message, a pointer handler or a state hook.</summary>
    Component,

    /// <summary>A step of a routine.</summary>
    Routine,

    /// <summary>Work posted or scheduled for the main thread, a frame-end hook, or a callback: listeners, completions, tween and animation events.</summary>
    Posted,

    /// <summary>A script error (Lua), with the script's traceback.</summary>
    Script,

    /// <summary>One of the engine's own frame phases (audio, a tween's step, UI, particles, screenshots) or a reset hook.</summary>
    Engine,
}
