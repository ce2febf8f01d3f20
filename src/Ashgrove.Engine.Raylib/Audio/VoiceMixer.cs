namespace Ashgrove.Engine.Raylib.Audio;

/// <summary>
/// Mixes the playing voices into interleaved stereo float frames at the output rate: each voice
/// reads its clip with linear interpolation at clip rate × pitch / output rate, scaled by its
/// volume; mono clips feed both sides, clips with more channels give their first two. A voice
/// that is not looping ends at its clip's end. Calls from the main thread and the audio
/// thread's <see cref="Mix"/> share one lock, held only briefly.
/// </summary>
internal sealed class VoiceMixer
{
    private sealed class Voice
    {
        public required ClipSamples Clip;
        public double Position;
        public bool Loop;
        public float Volume;
        public float Pitch;
        public bool Paused;
    }

    private readonly object gate = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> ended = new();
    private int nextId;

    public VoiceMixer(int outputRate)
    {
        if (outputRate <= 0) throw new ArgumentOutOfRangeException(nameof(outputRate));
        OutputRate = outputRate;
    }

    public int OutputRate { get; }

    public int VoiceCount
    {
        get
        {
            lock (gate) return voices.Count;
        }
    }

    public int Start(ClipSamples clip, float startSeconds, bool loop, float volume, float pitch)
    {
        if (clip.Frames == 0) return 0;
        var v = new Voice
        {
            Clip = clip,
            Position = Math.Clamp(startSeconds * (double)clip.Frequency, 0, clip.Frames),
            Loop = loop,
            Volume = volume,
            Pitch = pitch,
        };
        if (!loop && v.Position >= clip.Frames) return 0;
        lock (gate)
        {
            int id = ++nextId;
            if (id <= 0) id = nextId = 1;
            voices[id] = v;
            return id;
        }
    }

    public bool IsActive(int voice)
    {
        lock (gate) return voices.ContainsKey(voice);
    }

    public void Stop(int voice)
    {
        lock (gate) voices.Remove(voice);
    }

    public void SetPaused(int voice, bool paused)
    {
        lock (gate)
        {
            if (voices.TryGetValue(voice, out var v)) v.Paused = paused;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (gate)
        {
            if (voices.TryGetValue(voice, out var v)) v.Volume = volume;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        lock (gate)
        {
            if (voices.TryGetValue(voice, out var v)) v.Pitch = pitch;
        }
    }

    public void Seek(int voice, float seconds)
    {
        lock (gate)
        {
            if (voices.TryGetValue(voice, out var v)) v.Position = Math.Clamp(seconds * (double)v.Clip.Frequency, 0, v.Clip.Frames);
        }
    }

    /// <summary>Fills <paramref name="output"/> (left, right, left, right, ...) with the mix of the playing voices.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        lock (gate)
        {
            foreach (var (id, v) in voices)
            {
                if (v.Paused) continue;
                if (!MixVoice(v, output, frames)) ended.Add(id);
            }
            foreach (var id in ended) voices.Remove(id);
            ended.Clear();
        }
    }

    // False when the voice reached the end of a clip that does not loop.
    private bool MixVoice(Voice v, Span<float> output, int frames)
    {
        var clip = v.Clip;
        var data = clip.Interleaved;
        int ch = clip.Channels;
        int n = clip.Frames;
        double step = clip.Frequency * (double)Math.Max(0f, v.Pitch) / OutputRate;
        double pos = v.Position;
        float vol = v.Volume;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!v.Loop) return false;
                pos %= n;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1;
            if (i1 >= n) i1 = v.Loop ? 0 : i0;
            float t = (float)(pos - i0);
            float l0 = data[i0 * ch], l1 = data[i1 * ch];
            float left = l0 + (l1 - l0) * t;
            float right = left;
            if (ch > 1)
            {
                float r0 = data[i0 * ch + 1], r1 = data[i1 * ch + 1];
                right = r0 + (r1 - r0) * t;
            }
            output[f * 2] += left * vol;
            output[f * 2 + 1] += right * vol;
            pos += step;
        }
        v.Position = pos;
        return v.Loop || pos < n;
    }
}
