namespace Ashgrove.Engine.Raylib.Audio;

/// <summary>A clip's samples as the mixer holds them (a copy, so the audio thread never reads engine objects).</summary>
internal sealed class ClipSamples
{
    public ClipSamples(float[] interleaved, int channels, int frequency)
    {
        Interleaved = interleaved;
        Channels = Math.Max(1, channels);
        Frequency = Math.Max(1, frequency);
        Frames = interleaved.Length / Channels;
    }

    public float[] Interleaved { get; }

    public int Channels { get; }

    public int Frequency { get; }

    public int Frames { get; }
}
