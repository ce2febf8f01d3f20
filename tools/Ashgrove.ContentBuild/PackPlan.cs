using Ashgrove.Shell.Resource;

namespace Ashgrove.ContentBuild;

/// <summary>One pack as it will be built: where it lives, its cache type, its contents and its complete dependency list.</summary>
internal sealed class PackPlan
{
    public PackPlan(string name, XFat.Location location)
    {
        Name = name;
        Location = location;
    }

    public string Name { get; }

    public XFat.Location Location { get; }

    public XFat.CacheType CacheType { get; set; }

    /// <summary>False for packs stored uncompressed (those kept loaded all the time).</summary>
    public bool Compress { get; set; } = true;

    public List<AssetSource> Assets { get; } = new();

    public List<SceneSource> Scenes { get; } = new();

    /// <summary>Every pack needed, indirect ones included, the deepest first.</summary>
    public List<string> Dependencies { get; } = new();
}
