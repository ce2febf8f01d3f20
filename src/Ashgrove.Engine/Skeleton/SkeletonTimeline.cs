namespace Ashgrove.Engine.Skeleton;

/// <summary>
/// Keys of one property over time. A key holds until the next when it is stepped, otherwise the
/// value runs linearly to the next key; before the first key the first holds, after the last the last.
/// </summary>
internal abstract class SkeletonTimeline
{
    protected SkeletonTimeline(float[] times, bool[] stepped)
    {
        this.times = times;
        this.stepped = stepped;
    }

    protected float[] times { get; }

    protected bool[] stepped { get; }

    public float LastTime => times.Length == 0 ? 0f : times[^1];

    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>The key at or before <paramref name="time"/> and the share of the way to the next one.</summary>
    protected (int Key, float Share) Locate(float time)
    {
        if (time <= times[0]) return (0, 0f);
        int last = times.Length - 1;
        if (time >= times[last]) return (last, 0f);
        int lo = 0;
        int hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        if (stepped[lo]) return (lo, 0f);
        float span = times[lo + 1] - times[lo];
        return (lo, span > 0f ? (time - times[lo]) / span : 0f);
    }
}
