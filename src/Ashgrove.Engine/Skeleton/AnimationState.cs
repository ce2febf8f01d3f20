namespace Ashgrove.Engine.Skeleton;

/// <summary>
/// Plays animations of one skeleton on numbered tracks; higher tracks pose over lower ones (only
/// the bones and slots they key). Each track has a current entry and a queue of entries that
/// follow it. Events (start, interrupt, end, complete) are gathered and told in
/// <see cref="Update"/>, entry handlers first, so a handler may change the tracks safely.
/// An entry replaced or cleared before it started is dropped without events.
/// </summary>
public sealed class AnimationState
{
    private const int MaxEventsPerUpdate = 10000;

    private readonly List<TrackEntry?> tracks = new();
    private readonly List<(TrackEntry Entry, AnimationStateEvent Kind)> events = new();
    private bool draining;
    private float timeScale = 1f;

    public AnimationState(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public SkeletonData Data { get; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "the time scale must be a non-negative number");
    }

    public int TrackCount => tracks.Count;

    public Action<TrackEntry>? Start { get; set; }

    public Action<TrackEntry>? Interrupt { get; set; }

    public Action<TrackEntry>? End { get; set; }

    public Action<TrackEntry>? Complete { get; set; }

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < tracks.Count ? tracks[track] : null;

    /// <summary>Plays <paramref name="animationName"/> on <paramref name="track"/> now, replacing what played there and its queue.</summary>
    public TrackEntry SetAnimation(int track, string animationName, bool loop) => SetAnimation(track, Find(animationName), loop);

    public TrackEntry SetAnimation(int track, SkeletonClip? animation, bool loop)
    {
        CheckTrack(track);
        Expand(track);
        var current = tracks[track];
        if (current != null)
        {
            if (current.started)
            {
                Queue(current, AnimationStateEvent.Interrupt);
                Finish(current);
            }
            current.Next = null;
        }
        var entry = new TrackEntry(track, animation, loop, 0f);
        tracks[track] = entry;
        return entry;
    }

    /// <summary>
    /// Queues <paramref name="animationName"/> after the last entry of <paramref name="track"/>: it starts
    /// <paramref name="delay"/> seconds after that entry's first loop ends. On an empty track it
    /// starts after <paramref name="delay"/> seconds.
    /// </summary>
    public TrackEntry AddAnimation(int track, string animationName, bool loop, float delay) => AddAnimation(track, Find(animationName), loop, delay);

    public TrackEntry AddAnimation(int track, SkeletonClip? animation, bool loop, float delay)
    {
        CheckTrack(track);
        if (!float.IsFinite(delay)) throw new ArgumentOutOfRangeException(nameof(delay), "the delay must be a number");
        Expand(track);
        var last = tracks[track];
        if (last == null)
        {
            var first = new TrackEntry(track, animation, loop, 0f) { TrackTime = -Math.Max(0f, delay) };
            tracks[track] = first;
            return first;
        }
        while (last.Next != null) last = last.Next;
        var entry = new TrackEntry(track, animation, loop, delay);
        last.Next = entry;
        return entry;
    }

    /// <summary>Lets the track go back to the setup pose now.</summary>
    public TrackEntry SetEmptyAnimation(int track) => SetAnimation(track, (SkeletonClip?)null, false);

    public TrackEntry AddEmptyAnimation(int track, float delay) => AddAnimation(track, (SkeletonClip?)null, false, delay);

    public void ClearTrack(int track)
    {
        if (track < 0 || track >= tracks.Count) return;
        var current = tracks[track];
        if (current == null) return;
        if (current.started) Finish(current);
        current.Next = null;
        tracks[track] = null;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the time scales) and tells what happened.</summary>
    public void Update(float delta)
    {
        if (!(delta >= 0f)) delta = 0f;
        delta *= timeScale;
        for (int i = 0; i < tracks.Count; i++)
        {
            var e = tracks[i];
            if (e == null) continue;
            e.TrackTime += delta * e.TimeScale;
            if (!e.started && e.TrackTime >= 0f)
            {
                e.started = true;
                Queue(e, AnimationStateEvent.Start);
            }
            if (!e.started) continue;
            CountCompletions(e);
            while (e.Next != null && e.TrackTime >= e.AnimationDuration + e.Next.Delay)
            {
                var next = e.Next;
                float left = e.TrackTime - (e.AnimationDuration + next.Delay);
                e.Next = null;
                Finish(e);
                tracks[i] = next;
                next.TrackTime = Math.Max(0f, left);
                next.started = true;
                Queue(next, AnimationStateEvent.Start);
                CountCompletions(next);
                e = next;
            }
        }
        Drain();
    }

    /// <summary>Poses <paramref name="skeleton"/>: the setup pose, then every track in order.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        skeleton.SetToSetupPose();
        for (int i = 0; i < tracks.Count; i++)
        {
            var e = tracks[i];
            if (e == null || e.TrackTime < 0f || e.Animation == null) continue;
            e.Animation.Apply(skeleton, e.AnimationTime);
        }
    }

    private SkeletonClip Find(string animationName) =>
        Data.FindAnimation(animationName) ?? throw new ArgumentException($"Animation '{animationName}' not found in skeleton '{Data.name}'", nameof(animationName));

    private static void CheckTrack(int track)
    {
        if (track < 0 || track > 1000) throw new ArgumentOutOfRangeException(nameof(track), "a track index is 0 to 1000");
    }

    private void Expand(int track)
    {
        while (tracks.Count <= track) tracks.Add(null);
    }

    private void CountCompletions(TrackEntry e)
    {
        float d = e.AnimationDuration;
        if (d <= 0f || !e.Loop)
        {
            if (e.completions == 0 && e.TrackTime >= d)
            {
                e.completions = 1;
                Queue(e, AnimationStateEvent.Complete);
            }
            return;
        }
        int loops = (int)Math.Min(int.MaxValue, MathF.Floor(e.TrackTime / d));
        // A long stall reports one completion a loop, but never floods the queue.
        if (loops - e.completions > 100) e.completions = loops - 100;
        while (e.completions < loops)
        {
            e.completions++;
            Queue(e, AnimationStateEvent.Complete);
        }
    }

    private void Finish(TrackEntry e)
    {
        if (e.ended) return;
        e.ended = true;
        Queue(e, AnimationStateEvent.End);
    }

    private void Queue(TrackEntry e, AnimationStateEvent kind) => events.Add((e, kind));

    private void Drain()
    {
        if (draining) return;
        draining = true;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                if (i >= MaxEventsPerUpdate)
                {
                    Log.Error("Animation state events keep causing each other; the rest of this update's events are dropped");
                    break;
                }
                var (entry, kind) = events[i];
                Tell(EntryHandler(entry, kind), entry);
                Tell(StateHandler(kind), entry);
            }
        }
        finally
        {
            events.Clear();
            draining = false;
        }
    }

    private static Action<TrackEntry>? EntryHandler(TrackEntry e, AnimationStateEvent kind) => kind switch
    {
        AnimationStateEvent.Start => e.Start,
        AnimationStateEvent.Interrupt => e.Interrupt,
        AnimationStateEvent.End => e.End,
        _ => e.Complete,
    };

    private Action<TrackEntry>? StateHandler(AnimationStateEvent kind) => kind switch
    {
        AnimationStateEvent.Start => Start,
        AnimationStateEvent.Interrupt => Interrupt,
        AnimationStateEvent.End => End,
        _ => Complete,
    };

    private static void Tell(Action<TrackEntry>? handler, TrackEntry entry)
    {
        if (handler == null) return;
        try
        {
            handler(entry);
        }
        catch (Exception e)
        {
            EngineLoop.Caught(CaughtErrorKind.Posted, e);
        }
    }
}
