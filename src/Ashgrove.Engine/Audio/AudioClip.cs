namespace Ashgrove.Engine.Audio;

/// <summary>
/// A sound held in memory as interleaved float samples in [-1, 1]. <see cref="samples"/> counts
/// sample frames (one value per channel each); <see cref="length"/> is in seconds.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private float[] data;
    internal int uploadedRevision = -1;
    internal object? uploadedTo;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Sample frames (per channel).</summary>
    public int samples => data.Length / channels;

    public float length => (float)samples / frequency;

    /// <summary>Clips are decoded whole when made, so their data is always loaded.</summary>
    public AudioDataLoadState loadState => AudioDataLoadState.Loaded;

    public bool preloadAudioData => true;

    /// <summary>Bumped whenever samples change, so that the audio backend uploads them again.</summary>
    public int revision { get; private set; }

    /// <summary>The audio backend's handle for this clip's uploaded data (opaque to the engine).</summary>
    public object? nativeHandle { get; set; }

    /// <summary>The interleaved samples, without a copy.</summary>
    public ReadOnlySpan<float> Samples => data;

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "a clip cannot have a negative length");
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "a clip needs at least one channel");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), "a clip needs a positive frequency");
        return new AudioClip(name ?? "", new float[(long)lengthSamples * channels], channels, frequency);
    }

    /// <summary>A clip that takes over <paramref name="interleaved"/> (its length must be a multiple of the channel count).</summary>
    public static AudioClip FromSamples(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "a clip needs at least one channel");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), "a clip needs a positive frequency");
        if (interleaved.Length % channels != 0) throw new ArgumentException("the sample count is not a multiple of the channel count", nameof(interleaved));
        return new AudioClip(name ?? "", interleaved, channels, frequency);
    }

    /// <summary>Fills <paramref name="target"/> from sample frame <paramref name="offsetSamples"/> on, wrapping around the end.</summary>
    public bool GetData(float[] target, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (data.Length == 0 || offsetSamples < 0) return false;
        int pos = (int)((long)offsetSamples * channels % data.Length);
        for (int i = 0; i < target.Length; i++)
        {
            target[i] = data[pos++];
            if (pos == data.Length) pos = 0;
        }
        return true;
    }

    /// <summary>Writes <paramref name="source"/> from sample frame <paramref name="offsetSamples"/> on, wrapping around the end.</summary>
    public bool SetData(float[] source, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (data.Length == 0 || offsetSamples < 0) return false;
        int pos = (int)((long)offsetSamples * channels % data.Length);
        for (int i = 0; i < source.Length; i++)
        {
            data[pos++] = source[i];
            if (pos == data.Length) pos = 0;
        }
        revision++;
        return true;
    }

    public bool LoadAudioData() => true;

    public bool UnloadAudioData() => false;

    protected internal override EngineObject CloneAsset()
    {
        var copy = (AudioClip)base.CloneAsset();
        copy.data = (float[])data.Clone();
        copy.nativeHandle = null;
        copy.uploadedTo = null;
        copy.uploadedRevision = -1;
        return copy;
    }
}
