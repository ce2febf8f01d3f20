/*
 * Blends a slot's tint between keys, using the key and share that the base class finds for the
 * given time.
 */
namespace Ashgrove.Engine.Skeleton;

/// <summary>A slot's tint, key by key.</summary>
internal sealed class SlotColorTimeline : SkeletonTimeline
{
    private readonly int slot;
    private readonly Color[] colors;

    public SlotColorTimeline(int slot, float[] times, Color[] colors, bool[] stepped)
        : base(times, stepped)
    {
        this.slot = slot;
        this.colors = colors;
    }

    public override void Apply(Skeleton skeleton, float time)
    {
        var (key, share) = Locate(time);
        var c = colors[key];
        // A share above 0 occurs only between two keys, so key + 1 exists. Red 0.2 to 0.6 at share
        // 0.25 gives 0.3.
        if (share > 0f)
        {
            var n = colors[key + 1];
            c = new Color(c.r + (n.r - c.r) * share, c.g + (n.g - c.g) * share, c.b + (n.b - c.b) * share, c.a + (n.a - c.a) * share);
        }
        skeleton.slots[slot].color = c;
    }
}
