namespace Ashgrove.Engine.Audio;

/// <summary>
/// The ears of the scene. <see cref="pause"/> pauses every source that does not ignore listener
/// pause; <see cref="volume"/> scales every source that does not ignore listener volume.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float volumeValue = 1f;

    internal static void Reset()
    {
        pause = false;
        volumeValue = 1f;
    }

    public static bool pause { get; set; }

    public static float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
