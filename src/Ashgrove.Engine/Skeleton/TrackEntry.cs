namespace Ashgrove.Engine.Skeleton;

/// <summary>
/// One animation played on one track of an <see cref="AnimationState"/>. Its handlers hear the
/// same events as the state's, for this entry only, and run before the state's.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletonClip? animation, bool loop, float delay)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        Delay = delay;
    }

    public int TrackIndex { get; }

    /// <summary>Null for an empty entry, which leaves the setup pose on its track.</summary>
    public SkeletonClip? Animation { get; }

    public string AnimationName => Animation?.name ?? "<empty>";

    public bool Loop { get; set; }

    /// <summary>Multiplies the time this entry receives (on top of the state's time scale).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds since the entry started; negative while a queued entry waits to start.</summary>
    public float TrackTime { get; set; }

    /// <summary>For a queued entry: seconds after the previous entry's first loop ends that this one starts (negative starts earlier).</summary>
    public float Delay { get; }

    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry? Next { get; internal set; }

    public float AnimationDuration => Animation?.duration ?? 0f;

    /// <summary>True once the animation played to its end at least once.</summary>
    public bool IsComplete => TrackTime >= AnimationDuration && started;

    /// <summary>The time in the animation shown now.</summary>
    public float AnimationTime
    {
        get
        {
            float d = AnimationDuration;
            if (TrackTime <= 0f || d <= 0f) return 0f;
            return Loop ? TrackTime % d : MathF.Min(TrackTime, d);
        }
    }

    public Action<TrackEntry>? Start { get; set; }

    public Action<TrackEntry>? Interrupt { get; set; }

    public Action<TrackEntry>? End { get; set; }

    /// <summary>At the end of every loop, or once at the end of an entry that does not loop.</summary>
    public Action<TrackEntry>? Complete { get; set; }

    internal bool started;
    internal bool ended;
    internal int completions;

    public override string ToString() => $"{TrackIndex}: {AnimationName}";
}
