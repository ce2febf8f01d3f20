namespace Ashgrove.Engine.Audio;

/// <summary>
/// The ears of the scene. <see cref="pause"/> pauses every source that does not ignore listener
/// pause; <see cref="volume"/> scales every source that does not ignore listener volume.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static State S => EngineWorld.Current.listener;

    public static bool pause
    {
        get => S.pause;
        set => S.pause = value;
    }

    public static float volume
    {
        get => S.volumeValue;
        set => S.volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>One world's listener.</summary>
    internal sealed class State
    {
        internal float volumeValue = 1f;
        internal bool pause;
    }
}
