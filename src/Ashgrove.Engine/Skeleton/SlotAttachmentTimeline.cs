/*
 * Switches a slot's sprite by time: Apply looks up the key through the base class and passes its
 * name to the slot.
 */
namespace Ashgrove.Engine.Skeleton;

/// <summary>Which sprite a slot shows, key by key (always stepped).</summary>
internal sealed class SlotAttachmentTimeline : SkeletonTimeline
{
    private readonly int slot;
    private readonly string?[] names;

    public SlotAttachmentTimeline(int slot, float[] times, string?[] names)
        : base(times, Steps(times.Length))
    {
        this.slot = slot;
        this.names = names;
    }

    private static bool[] Steps(int n)
    {
        var s = new bool[n];
        Array.Fill(s, true);
        return s;
    }

    public override void Apply(Skeleton skeleton, float time)
    {
        // With each key stepped the share is 0, so it is dropped; a null name empties the slot.
        var (key, _) = Locate(time);
        skeleton.slots[slot].SetAttachment(names[key]);
    }
}
