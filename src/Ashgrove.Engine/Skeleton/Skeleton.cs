/*
 * Holds the changeable pose built from SkeletonData. The constructor makes the bones, then the
 * slots that point at them, and works out the first world placements; later changes to local poses
 * reach the world matrices only when UpdateWorld runs.
 */
namespace Ashgrove.Engine.Skeleton;

/// <summary>A posable instance of <see cref="SkeletonData"/>: bones (parents before children) and slots in draw order.</summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        bones = new Bone[data.bones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var bd = data.bones[i];
            // The parent must already be built here, so the data has to list parents before
            // children.
            bones[i] = new Bone(bd, bd.parent == null ? null : bones[bd.parent.index]);
        }
        slots = new Slot[data.slots.Count];
        for (int i = 0; i < slots.Length; i++) slots[i] = new Slot(data.slots[i], bones[data.slots[i].bone.index], data);
        UpdateWorld();
    }

    public SkeletonData data { get; }

    public Bone[] bones { get; }

    public Slot[] slots { get; }

    public Bone? FindBone(string name)
    {
        foreach (var b in bones) if (b.name == name) return b;
        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var s in slots) if (s.name == name) return s;
        return null;
    }

    /// <summary>
    /// Bone world placements keep the earlier pose until UpdateWorld runs.
    /// </summary>
    public void SetToSetupPose()
    {
        for (int i = 0; i < bones.Length; i++) bones[i].SetToSetupPose();
        for (int i = 0; i < slots.Length; i++) slots[i].SetToSetupPose();
    }

    /// <summary>Works out every bone's placement in skeleton space from the local poses.</summary>
    public void UpdateWorld()
    {
        // Array order matters: a child multiplies by its parent's matrix, which must be fresh.
        for (int i = 0; i < bones.Length; i++) bones[i].UpdateWorld();
    }
}
