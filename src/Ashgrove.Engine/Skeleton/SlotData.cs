using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Skeleton;

/// <summary>A place on a bone where one attachment (a sprite) is drawn; slots draw in the order they are listed.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone)
    {
        this.index = index;
        this.name = name;
        this.bone = bone;
    }

    /// <summary>Also the draw order: higher draws on top.</summary>
    public int index { get; }

    public string name { get; }

    public BoneData bone { get; }

    /// <summary>The sprite path shown in the setup pose; null shows nothing.</summary>
    public string? attachment { get; internal set; }

    public Color color { get; internal set; } = Color.white;
}
