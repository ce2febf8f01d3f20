using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Skeleton;

/// <summary>
/// A skeleton asset: bones, slots with their sprites, and animations. Loaded from a ".skeleton"
/// document (see the skeleton format in docs); every sprite it names is resolved when it loads.
/// </summary>
public sealed class SkeletonData : EngineObject
{
    private readonly Dictionary<string, SkeletonClip> clips;
    private readonly Dictionary<string, Sprite> sprites;

    internal SkeletonData(BoneData[] bones, SlotData[] slots, Dictionary<string, SkeletonClip> clips, Dictionary<string, Sprite> sprites, float pixelsPerUnit)
    {
        this.bones = bones;
        this.slots = slots;
        this.clips = clips;
        this.sprites = sprites;
        this.pixelsPerUnit = pixelsPerUnit;
        animations = clips.Values.ToArray();
    }

    public IReadOnlyList<BoneData> bones { get; }

    public IReadOnlyList<SlotData> slots { get; }

    public IReadOnlyList<SkeletonClip> animations { get; }

    /// <summary>Pixels of the document per world unit, for skeletons placed in the scene.</summary>
    public float pixelsPerUnit { get; }

    /// <summary>Reads a document; <paramref name="resolver"/> finds the sprites it names.</summary>
    public static SkeletonData Parse(byte[] json, string documentName, IAssetResolver? resolver) =>
        SkeletonDocumentReader.Read(json, documentName, resolver ?? NoAssets.Instance);

    public BoneData? FindBone(string name)
    {
        foreach (var b in bones) if (b.name == name) return b;
        return null;
    }

    public SlotData? FindSlot(string name)
    {
        foreach (var s in slots) if (s.name == name) return s;
        return null;
    }

    public SkeletonClip? FindAnimation(string name) => name != null && clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>The sprite of an attachment path the document names; null for one it does not.</summary>
    public Sprite? GetSprite(string path) => sprites.GetValueOrDefault(path);
}
