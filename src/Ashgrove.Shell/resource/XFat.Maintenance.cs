using System.Globalization;
using Ashgrove.Engine;

namespace Ashgrove.Shell.Resource;

public sealed partial class XFat
{
    /// <summary>What a newer manifest has that the table lacks or has in another version: packs, then files, then scenes.</summary>
    public Queue<EntryDiff> GenerateFatDiff(XFatInfo newFat)
    {
        ArgumentNullException.ThrowIfNull(newFat);
        var queue = new Queue<EntryDiff>();
        foreach (var p in newFat.packs)
        {
            var local = GetPack(p.name);
            if (local == null || local.checksum != p.checksum) queue.Enqueue(new EntryDiff { type = EntryType.Pack, local = local, remote = p });
        }
        foreach (var f in newFat.files)
        {
            var local = GetFile(f.name);
            if (local == null || local.checksum != f.checksum) queue.Enqueue(new EntryDiff { type = EntryType.File, local = local, remote = f });
        }
        foreach (var s in newFat.scenes)
        {
            var local = GetScene(s.name);
            if (local == null || !string.Equals(local.bundle, s.bundle, StringComparison.Ordinal))
                queue.Enqueue(new EntryDiff { type = EntryType.Scene, local = local, remote = s });
        }
        return queue;
    }

    /// <summary>Whether every downloaded file that an external table points to is stored.</summary>
    public bool Verify()
    {
        if (!isExternal) return true;
        var packFolder = PackDataPath;
        foreach (var p in packOrder)
        {
            if (p.location == Location.Data && !System.IO.File.Exists(GetStoredFilePath(packFolder, p))) return false;
        }
        var fileFolder = FileDataPath;
        foreach (var f in fileOrder)
        {
            if (f.location == Location.Data && !System.IO.File.Exists(GetStoredFilePath(fileFolder, f))) return false;
        }
        return true;
    }

    /// <summary>Writes the table as a manifest; an empty path means the external manifest. A crash mid-write keeps the old file.</summary>
    public void Save(string? path, bool pretty)
    {
        if (string.IsNullOrEmpty(path)) path = ExternalManifestPath;
        var info = new XFatInfo { packs = new List<Pack>(packOrder), files = new List<File>(fileOrder), scenes = new List<Scene>(sceneOrder) };
        AtomicFile.WriteAllBytes(path, info.ToUtf8Bytes(pretty));
    }

    /// <summary>Makes a newer manifest the table, each entry located where its file now is, and saves it as the external manifest.</summary>
    public void RepleaceWith(XFatInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var packFolder = PackDataPath;
        foreach (var p in info.packs) p.location = System.IO.File.Exists(GetStoredFilePath(packFolder, p)) ? Location.Data : Location.Streaming;
        var fileFolder = FileDataPath;
        foreach (var f in info.files) f.location = System.IO.File.Exists(GetStoredFilePath(fileFolder, f)) ? Location.Data : Location.Streaming;
        Clear();
        AddAll(info);
        Save(ExternalManifestPath, false);
    }

    /// <summary>
    /// Deletes stored files of the two persistent folders that the table does not name. Only
    /// "name.checksum" names are considered, so ".temp" downloads and other files stay.
    /// </summary>
    public void ClearUnuseAsset()
    {
        ClearFolder(FileDataPath, "delete file:", n => GetFile(n));
        ClearFolder(PackDataPath, "delete bundle:", n => GetPack(n));
    }

    /// <summary>Deletes the external manifest; the table keeps its contents.</summary>
    public void DeleteLocal()
    {
        var path = ExternalManifestPath;
        if (System.IO.File.Exists(path)) System.IO.File.Delete(path);
        Log.Info($"[XFat.DeleteLocal] {path}");
    }

    /// <summary>Applies the content build's cache lists to one entry; a name in both lists gets InScene.</summary>
    public static void SetupBundleCacheType(Entry entry, IEnumerable<string>? cacheInScene, IEnumerable<string>? cacheAllTime)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (cacheInScene != null && cacheInScene.Contains(entry.name)) entry.cacheType = CacheType.InScene;
        else if (cacheAllTime != null && cacheAllTime.Contains(entry.name)) entry.cacheType = CacheType.AllTime;
    }

    private static void ClearFolder(string folder, string logPrefix, Func<string, Entry?> lookup)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.GetFiles(folder))
        {
            var fileName = Path.GetFileName(path);
            var parts = fileName.Split('.');
            if (parts.Length != 2) continue;
            if (!uint.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var checksum)) checksum = 0;
            var entry = lookup(parts[0]);
            if (entry != null && entry.checksum == checksum) continue;
            Log.Info(logPrefix + fileName);
            System.IO.File.Delete(path);
        }
    }
}
