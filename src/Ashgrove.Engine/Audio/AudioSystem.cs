namespace Ashgrove.Engine.Audio;

/// <summary>
/// Keeps playback going: once per frame, right after the clocks advance, every playing source
/// moves on by the unscaled frame time times its pitch, ends at its clip's end (or wraps when
/// looping) and drops finished one-shots. Starting a sound in a frame's Update is therefore
/// first advanced in the next frame, so a source reports playing for exactly its clip's length.
/// </summary>
public static class AudioSystem
{
    private static readonly List<AudioSource> Active = new();
    private static IAudioBackend? backendValue;

    /// <summary>The sound device; null plays silently with the same state.</summary>
    public static IAudioBackend? backend
    {
        get => backendValue;
        set
        {
            if (ReferenceEquals(backendValue, value)) return;
            foreach (var s in Active) s.DetachBackend(backendValue);
            backendValue = value;
            // Sounds already playing join the new device at their current position in the next step.
        }
    }

    /// <summary>Sources with something playing, delayed or paused.</summary>
    public static int activeSourceCount => Active.Count;

    internal static void Track(AudioSource s)
    {
        if (s.activeIndex >= 0) return;
        s.activeIndex = Active.Count;
        Active.Add(s);
    }

    internal static void Untrack(AudioSource s)
    {
        int i = s.activeIndex;
        if (i < 0 || i >= Active.Count || !ReferenceEquals(Active[i], s)) return;
        int last = Active.Count - 1;
        Active[i] = Active[last];
        Active[i].activeIndex = i;
        Active.RemoveAt(last);
        s.activeIndex = -1;
    }

    internal static void EnsureUploaded(AudioClip clip)
    {
        var b = backendValue;
        if (b == null || (ReferenceEquals(clip.uploadedTo, b) && clip.uploadedRevision == clip.revision)) return;
        b.UploadClip(clip);
        clip.uploadedTo = b;
        clip.uploadedRevision = clip.revision;
    }

    internal static void Step()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = Active.Count - 1; i >= 0; i--)
        {
            if (i >= Active.Count) continue;
            var s = Active[i];
            if (s.IsDestroyed)
            {
                s.DetachBackend(backendValue);
                Untrack(s);
                continue;
            }
            s.Advance(dt);
            if (!s.HasActivity) Untrack(s);
        }
    }

    internal static void Reset()
    {
        foreach (var s in Active)
        {
            s.DetachBackend(backendValue);
            s.activeIndex = -1;
        }
        Active.Clear();
        backendValue = null;
    }
}
