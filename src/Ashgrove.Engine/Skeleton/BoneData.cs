namespace Ashgrove.Engine.Skeleton;

/// <summary>A bone's setup pose: position in pixels under its parent, rotation in degrees (counter-clockwise), scale.</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent)
    {
        this.index = index;
        this.name = name;
        this.parent = parent;
    }

    public int index { get; }

    public string name { get; }

    public BoneData? parent { get; }

    public float x { get; internal set; }

    public float y { get; internal set; }

    public float rotation { get; internal set; }

    public float scaleX { get; internal set; } = 1f;

    public float scaleY { get; internal set; } = 1f;
}
