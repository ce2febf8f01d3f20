namespace Ashgrove.Engine.Assets;

/// <summary>
/// Finds the files of a source by asset path, ignoring case: the path with its extension, or
/// without it ("ui/main" finds "UI/Main.png"). Several files may share a path without extension;
/// the caller picks by the type it wants.
/// </summary>
internal sealed class AssetIndex
{
    private readonly Dictionary<string, string> byFullPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> byPathWithoutExtension = new(StringComparer.Ordinal);

    public AssetIndex(IEnumerable<string> relativeFiles)
    {
        foreach (var f in relativeFiles.OrderBy(f => f, StringComparer.Ordinal))
        {
            var key = Normalize(f);
            if (!byFullPath.TryAdd(key, f)) continue;
            var bare = WithoutExtension(key);
            if (!byPathWithoutExtension.TryGetValue(bare, out var list)) byPathWithoutExtension[bare] = list = new List<string>();
            list.Add(f);
        }
    }

    public IEnumerable<string> Files => byFullPath.Values;

    public int Count => byFullPath.Count;

    public IReadOnlyList<string> Find(string path)
    {
        var key = Normalize(path);
        if (byFullPath.TryGetValue(key, out var exact)) return [exact];
        return byPathWithoutExtension.TryGetValue(key, out var list) ? list : [];
    }

    /// <summary>"/"-separated, no leading or trailing slash, lower case.</summary>
    public static string Normalize(string path) => path.Replace('\\', '/').Trim().Trim('/').ToLowerInvariant();

    /// <summary>Drops the last extension of the last path component (a/b.c.d becomes a/b.c).</summary>
    public static string WithoutExtension(string path)
    {
        int slash = path.LastIndexOf('/');
        int dot = path.LastIndexOf('.');
        return dot > slash && dot < path.Length - 1 ? path[..dot] : path;
    }
}
