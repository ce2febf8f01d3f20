namespace Ashgrove.Engine.Audio;

/// <summary>
/// Keeps playback going: once per frame, right after the clocks advance, every playing source
/// moves on by the unscaled frame time times its pitch, ends at its clip's end (or wraps when
/// looping) and drops finished one-shots. Starting a sound in a frame's Update is therefore
/// first advanced in the next frame, so a source reports playing for exactly its clip's length.
/// </summary>
public static class AudioSystem
{
    private static State S => EngineWorld.Current.audio;

    /// <summary>The sound device; null plays silently with the same state.</summary>
    public static IAudioBackend? backend
    {
        get => S.backendValue;
        set
        {
            if (ReferenceEquals(S.backendValue, value)) return;
            foreach (var s in S.Active) s.DetachBackend(S.backendValue);
            S.backendValue = value;
            // Sounds already playing join the new device at their current position in the next step.
        }
    }

    /// <summary>Sources with something playing, delayed or paused.</summary>
    public static int activeSourceCount => S.Active.Count;

    internal static void Track(AudioSource s)
    {
        if (s.activeIndex >= 0) return;
        s.activeIndex = S.Active.Count;
        S.Active.Add(s);
    }

    internal static void Untrack(AudioSource s)
    {
        int i = s.activeIndex;
        if (i < 0 || i >= S.Active.Count || !ReferenceEquals(S.Active[i], s)) return;
        int last = S.Active.Count - 1;
        S.Active[i] = S.Active[last];
        S.Active[i].activeIndex = i;
        S.Active.RemoveAt(last);
        s.activeIndex = -1;
    }

    internal static void EnsureUploaded(AudioClip clip)
    {
        var b = S.backendValue;
        if (b == null || (ReferenceEquals(clip.uploadedTo, b) && clip.uploadedRevision == clip.revision)) return;
        b.UploadClip(clip);
        clip.uploadedTo = b;
        clip.uploadedRevision = clip.revision;
    }

    internal static void Step()
    {
        float dt = Time.unscaledDeltaTime;
        var state = S;
        var active = state.Active;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (i >= active.Count) continue;
            var s = active[i];
            if (s.IsDestroyed)
            {
                s.DetachBackend(state.backendValue);
                Untrack(s);
                continue;
            }
            s.Advance(dt);
            if (!s.HasActivity) Untrack(s);
        }
    }

    /// <summary>An ended world's voices leave its device.</summary>
    internal static void End(State s)
    {
        foreach (var source in s.Active)
        {
            source.DetachBackend(s.backendValue);
            source.activeIndex = -1;
        }
        s.Active.Clear();
    }

    /// <summary>One world's sound device and the sources with something playing.</summary>
    internal sealed class State
    {
        internal readonly List<AudioSource> Active = new();
        internal IAudioBackend? backendValue;
    }
}
