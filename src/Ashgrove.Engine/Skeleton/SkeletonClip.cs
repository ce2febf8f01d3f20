namespace Ashgrove.Engine.Skeleton;

/// <summary>A named animation of a skeleton: keyed bone and slot changes over <see cref="duration"/> seconds.</summary>
public sealed class SkeletonClip
{
    private readonly SkeletonTimeline[] timelines;

    internal SkeletonClip(string name, float duration, SkeletonTimeline[] timelines)
    {
        this.name = name;
        this.duration = duration;
        this.timelines = timelines;
    }

    public string name { get; }

    public float duration { get; }

    public int timelineCount => timelines.Length;

    /// <summary>Poses <paramref name="skeleton"/> at <paramref name="time"/> seconds (keys it does not have stay as they are).</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        for (int i = 0; i < timelines.Length; i++) timelines[i].Apply(skeleton, time);
    }
}
