namespace Ashgrove.Reliability.Tests;

/// <summary>Every file below a folder (minus excluded folders) with its length and write time, to show that nothing else was written.</summary>
internal sealed class TreeSnapshot
{
    private readonly Dictionary<string, (long, DateTime)> files = new(StringComparer.Ordinal);

    public TreeSnapshot(string root, params string[] excluded)
    {
        var skip = excluded.Select(e => Path.GetFullPath(e).TrimEnd('/') + "/").ToArray();
        foreach (var path in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var full = Path.GetFullPath(path);
            if (skip.Any(s => full.StartsWith(s, StringComparison.Ordinal))) continue;
            var info = new FileInfo(full);
            files[full] = (info.Length, info.LastWriteTimeUtc);
        }
    }

    /// <summary>Files that are new, changed or gone since <paramref name="before"/>.</summary>
    public IEnumerable<string> ChangedSince(TreeSnapshot before) =>
        files.Where(f => !before.files.TryGetValue(f.Key, out var old) || old != f.Value).Select(f => "written " + f.Key)
            .Concat(before.files.Keys.Where(k => !files.ContainsKey(k)).Select(k => "removed " + k));
}
