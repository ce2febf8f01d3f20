using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Skeleton;

/// <summary>A slot of a posed skeleton: the sprite it shows now (null for none) and its tint.</summary>
public sealed class Slot
{
    private readonly SkeletonData skeletonData;

    internal Slot(SlotData data, Bone bone, SkeletonData skeletonData)
    {
        this.data = data;
        this.bone = bone;
        this.skeletonData = skeletonData;
        SetToSetupPose();
    }

    public SlotData data { get; }

    public Bone bone { get; }

    public string name => data.name;

    /// <summary>The sprite path shown; null when the slot is empty.</summary>
    public string? attachment { get; private set; }

    public Sprite? sprite { get; private set; }

    public Color color { get; set; }

    /// <summary>Shows the sprite of <paramref name="path"/> (one the skeleton data resolved), or nothing for null.</summary>
    public void SetAttachment(string? path)
    {
        if (string.Equals(path, attachment, StringComparison.Ordinal) && (path == null || sprite is not null)) return;
        attachment = path;
        sprite = path == null ? null : skeletonData.GetSprite(path);
    }

    public void SetToSetupPose()
    {
        SetAttachment(data.attachment);
        color = data.color;
    }
}
