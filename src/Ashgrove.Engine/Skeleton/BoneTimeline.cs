/*
 * Poses one bone at a given time: Apply finds the key and blend share for that time, mixes the two
 * neighbouring value pairs, and combines the result with the bone's setup pose rather than its
 * current one.
 */
namespace Ashgrove.Engine.Skeleton;

/// <summary>Keys of one bone's translation, rotation or scale; two values a key (rotation uses the first).</summary>
internal sealed class BoneTimeline : SkeletonTimeline
{
    private readonly int bone;
    private readonly BoneTimelineKind kind;
    private readonly float[] values;

    public BoneTimeline(int bone, BoneTimelineKind kind, float[] times, float[] values, bool[] stepped)
        : base(times, stepped)
    {
        this.bone = bone;
        this.kind = kind;
        this.values = values;
    }

    public override void Apply(Skeleton skeleton, float time)
    {
        var (key, share) = Locate(time);
        float x = values[key * 2];
        float y = values[key * 2 + 1];
        // A share of 0 leaves the next pair unread, so the last key needs none after it. Keys 0
        // and 8 at share 0.25 give 2; as a translation on a setup x of 10, that makes 12.
        if (share > 0f)
        {
            x += (values[key * 2 + 2] - x) * share;
            y += (values[key * 2 + 3] - y) * share;
        }
        var b = skeleton.bones[bone];
        var d = b.data;
        switch (kind)
        {
            case BoneTimelineKind.Translate:
                b.x = d.x + x;
                b.y = d.y + y;
                break;
            case BoneTimelineKind.Rotate:
                b.rotation = d.rotation + x;
                break;
            default:
                b.scaleX = d.scaleX * x;
                b.scaleY = d.scaleY * y;
                break;
        }
    }
}
