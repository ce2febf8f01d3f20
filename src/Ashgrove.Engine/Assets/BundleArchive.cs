using System.IO.Compression;
using Ashgrove.Engine.Documents;

namespace Ashgrove.Engine.Assets;

/// <summary>
/// The open zip file of a content package: assets under "assets/resources/", scenes as
/// "*.scene" entries anywhere in the archive (named by their file name without extension).
/// Opening and indexing may run on a worker thread; reading entries is main-thread work.
/// </summary>
internal sealed class BundleArchive : AssetSource, IDisposable
{
    public const string AssetRoot = "assets/resources/";

    private readonly ZipArchive zip;
    private readonly Dictionary<string, ZipArchiveEntry> assetEntries = new(StringComparer.Ordinal);
    private readonly AssetIndex index;
    private readonly string name;

    private BundleArchive(string path, ZipArchive zip)
    {
        FilePath = path;
        name = Path.GetFileName(path);
        this.zip = zip;
        foreach (var e in zip.Entries)
        {
            if (e.FullName.EndsWith('/')) continue;
            var full = e.FullName.Replace('\\', '/');
            if (full.StartsWith(AssetRoot, StringComparison.OrdinalIgnoreCase) && full.Length > AssetRoot.Length)
                assetEntries.TryAdd(full[AssetRoot.Length..], e);
            if (full.EndsWith(".scene", StringComparison.OrdinalIgnoreCase))
            {
                var sceneName = Path.GetFileNameWithoutExtension(full);
                if (!Scenes.TryAdd(sceneName, e)) Log.Warning($"Content package '{name}' has two scenes named '{sceneName}'; the first is used");
            }
        }
        index = new AssetIndex(assetEntries.Keys);
    }

    public string FilePath { get; }

    public override string SourceName => $"content package '{name}'";

    public Dictionary<string, ZipArchiveEntry> Scenes { get; } = new(StringComparer.Ordinal);

    /// <summary>Opens and indexes the file; throws with the reason when it is missing or not a zip archive.</summary>
    public static BundleArchive Open(string path)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            return new BundleArchive(path, new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false));
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    public IEnumerable<string> AssetNames => index.Files.Select(f => (AssetRoot + f).ToLowerInvariant());

    public override EngineObject? LoadAsset(string path, Type type) => Load(path, type) ?? Resources.Builtin.Load(path, type);

    /// <summary>Accepts "assets/resources/ui/main.png", "ui/main.png" and "ui/main".</summary>
    protected override IReadOnlyList<string> Candidates(string path)
    {
        var p = AssetIndex.Normalize(path);
        if (p.StartsWith(AssetRoot, StringComparison.Ordinal)) p = p[AssetRoot.Length..];
        return index.Find(p);
    }

    protected override byte[] ReadBytes(string file)
    {
        var entry = assetEntries[file];
        return ReadEntry(entry);
    }

    public ObjectDocument ReadScene(string sceneName)
    {
        var entry = Scenes[sceneName];
        return ObjectDocument.Parse(ReadEntry(entry), $"{name}:{entry.FullName}");
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        using var s = entry.Open();
        using var ms = new MemoryStream(entry.Length > 0 && entry.Length < int.MaxValue ? (int)entry.Length : 0);
        s.CopyTo(ms);
        return ms.ToArray();
    }

    public void Dispose() => zip.Dispose();
}
