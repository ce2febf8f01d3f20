using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;

namespace Ashgrove.Reliability.Tests;

/// <summary>
/// What a content store must look like whatever happened to the run that wrote it: the
/// downloaded manifest (if any) parses, every downloaded file it points to is stored under its
/// checksum, and the version record names exactly that manifest's version (or the build's own
/// content when there is none). Runs against the engine's current data folder, as a new launch.
/// </summary>
internal static class StoreCheck
{
    /// <param name="published">the manifest of every content version that was published, by version code</param>
    /// <param name="buildCode">the version code of the content built into the application</param>
    public static void AssertConsistent(IReadOnlyDictionary<int, XFat.XFatInfo> published, int buildCode, string context)
    {
        var data = Application.persistentDataPath;
        GamePrefs.Reset();
        GamePrefs.Load();
        int record = GamePrefs.GetInt(Updater.LocalVersionKey, 0);
        var manifestPath = Path.Combine(data, XFat.name);

        XFat.Instance.Initialize(true);
        Assert.True(XFat.Instance.Verify(), $"{context}: a downloaded file the manifest names is missing");
        if (!File.Exists(manifestPath))
        {
            // Nothing downloaded is in use: the record is the build's (or was never written).
            Assert.True(record == buildCode || record == 0, $"{context}: no downloaded manifest but the record says {record}");
            return;
        }
        var manifest = XFat.XFatInfo.Parse(File.ReadAllText(manifestPath));
        Assert.True(manifest != null, $"{context}: the downloaded manifest is the literal null");
        Assert.True(XFat.Instance.isExternal, $"{context}: the downloaded manifest did not load");
        Assert.True(published.TryGetValue(record, out var expected), $"{context}: the record {record} names no published version");
        Assert.Equal(Names(expected!), Names(manifest!));
        foreach (var e in manifest!.files.Cast<XFat.Entry>().Concat(manifest.packs))
        {
            if (e.location != XFat.Location.Data) continue;
            var folder = e.type == XFat.EntryType.Pack ? XFat.PackDataPath : XFat.FileDataPath;
            var path = XFat.GetStoredFilePath(folder, e);
            Assert.True(GUtility.ComputeFileChecksum(path) == e.checksum, $"{context}: {path} does not hold checksum {e.checksum}");
        }
    }

    private static List<string> Names(XFat.XFatInfo info) =>
        info.packs.Select(p => "pack " + p.name + "." + p.checksum)
            .Concat(info.files.Select(f => "file " + f.name + "." + f.checksum))
            .Concat(info.scenes.Select(s => "scene " + s.name + " in " + s.bundle))
            .Order(StringComparer.Ordinal).ToList();
}
