using System.Security.Cryptography;
using System.Text;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Update;

namespace Ashgrove.ContentBuild;

/// <summary>
/// Turns a content source folder into built-in content: "StreamingAssets" (the manifest, loose
/// files under "files" and packs under "bundle", named "{name}.{checksum}") and "Resources" (assets
/// and scenes that ship as built-in resources). The same source always gives the same bytes;
/// outputs whose inputs did not change are not rewritten, and files the build no longer makes are removed.
/// </summary>
public sealed class ContentBuilder
{
    public const string StreamingFolder = "StreamingAssets";
    public const string ResourcesFolder = "Resources";
    public const string DefaultStateFile = ".contentbuild-state.json";

    // The engine finds built-in scenes in this folder of the built-in resources.
    public const string BuiltinScenesFolder = "Scenes";

    // Raised whenever the pack bytes for the same entries change, so old packs are not reused.
    private const int PackFormat = 1;

    private readonly string source;
    private readonly string output;
    private readonly string statePath;
    private readonly List<string> written = new();
    private readonly HashSet<string> expected = new(StringComparer.Ordinal);
    private readonly HashSet<string> claimed = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> usedUnits = new(StringComparer.Ordinal);
    private readonly Dictionary<string, InputRecord> inputs = new(StringComparer.Ordinal);
    private BuildState state = new();
    private BuildProgress writeProgress = new(null, "", 0, 1);

    public ContentBuilder(string source, string output, string? statePath = null)
    {
        this.source = Path.GetFullPath(source);
        this.output = Path.GetFullPath(output);
        this.statePath = Path.GetFullPath(statePath ?? Path.Combine(this.output, DefaultStateFile));
    }

    /// <summary>Where progress lines of long builds go (standard error for the command line); null for none.</summary>
    public TextWriter? Progress { get; init; }

    /// <summary>Phases with fewer files than this report no progress.</summary>
    public int ProgressThreshold { get; init; } = 200;

    /// <summary>Builds; bad input throws <see cref="ContentBuildException"/> before the manifest is touched.</summary>
    public BuildResult Build()
    {
        CheckFolders();
        var tree = SourceTree.Scan(source);
        var layout = PackLayout.Resolve(PackPolicy.Load(Path.Combine(source, PackPolicy.FileName)), tree);
        state = BuildState.Load(statePath);
        ReadInputs(tree);

        var info = new XFat.XFatInfo();
        foreach (var script in tree.Scripts.OrderBy(s => s.ManifestName, StringComparer.Ordinal))
        {
            var input = inputs[script.File.Relative];
            var record = Emit($"file:{script.ManifestName}", "script\n" + input.sha256, 1,
                () => File.ReadAllBytes(script.File.FullPath),
                crc => $"{StreamingFolder}/{XFat.luaFolder}/{XFat.GetStoredFileName(script.ManifestName, crc)}");
            info.files.Add(new XFat.File { name = script.ManifestName, checksum = record.crc, size = (uint)record.size, location = XFat.Location.Streaming });
        }

        foreach (var pack in layout.Packs)
        {
            uint crc = 0;
            long size = 0;
            if (pack.Location == XFat.Location.Resource)
            {
                foreach (var a in pack.Assets) Copy(a.File, $"{ResourcesFolder}/{a.Path}");
                foreach (var s in pack.Scenes) Copy(s.File, SceneResourcePath(s));
            }
            else
            {
                var record = EmitPack(pack);
                crc = record.crc;
                size = record.size;
            }
            info.packs.Add(new XFat.Pack
            {
                name = pack.Name,
                checksum = crc,
                size = (uint)size,
                location = pack.Location,
                cacheType = pack.CacheType,
                files = pack.Assets.Select(a => a.LowerPath).ToArray(),
                dependencies = pack.Dependencies.ToArray(),
            });
            foreach (var s in pack.Scenes)
            {
                var input = inputs[s.File.Relative];
                info.scenes.Add(new XFat.Scene { name = s.Name, checksum = input.crc, size = (uint)input.size, location = pack.Location, bundle = pack.Name });
            }
        }
        info.scenes.Sort((a, b) => string.CompareOrdinal(a.name, b.name));

        foreach (var a in layout.UnpackedAssets) Copy(a.File, $"{ResourcesFolder}/{a.Path}");
        foreach (var s in layout.UnpackedScenes) Copy(s.File, SceneResourcePath(s));

        // The manifest goes last, so it never names a file that is not in place yet.
        var manifestPath = $"{StreamingFolder}/{XFat.name}";
        Claim(manifestPath);
        if (WriteIfChanged(manifestPath, info.ToUtf8Bytes(pretty: false))) written.Add(manifestPath);

        var deleted = RemoveStale();
        state.Prune(inputs.Keys.ToHashSet(StringComparer.Ordinal), usedUnits);
        state.Save(statePath);
        return new BuildResult(info, written, deleted);
    }

    private void CheckFolders()
    {
        if (!Directory.Exists(source)) throw new ContentBuildException($"content source folder not found: {source}");
        if (File.Exists(output)) throw new ContentBuildException($"the output {output} is a file, not a folder");
        if (IsInside(output, source) || IsInside(source, output))
            throw new ContentBuildException($"the output {output} and the source {source} must not contain each other");
        if (IsInside(statePath, Path.Combine(output, StreamingFolder)) || IsInside(statePath, Path.Combine(output, ResourcesFolder)) || IsInside(statePath, source))
            throw new ContentBuildException($"the build state {statePath} must not lie in the source or in the built content");
    }

    private void ReadInputs(SourceTree tree)
    {
        var stale = new List<SourceFile>();
        foreach (var file in tree.AllFiles)
        {
            if (state.IsCurrent(file, out var record)) inputs[file.Relative] = record;
            else stale.Add(file);
        }
        var progress = new BuildProgress(Progress, "reading", stale.Count, ProgressThreshold);
        foreach (var file in stale)
        {
            inputs[file.Relative] = state.Read(file);
            progress.Step();
        }

        writeProgress = new BuildProgress(Progress, "writing", tree.AllFiles.Count(), ProgressThreshold);
    }

    private OutputRecord EmitPack(PackPlan pack)
    {
        var recipe = new StringBuilder($"pack {PackFormat} compress={pack.Compress}\n");
        var entries = new List<(string Name, SourceFile File)>();
        foreach (var a in pack.Assets) entries.Add(("assets/resources/" + a.LowerPath, a.File));
        foreach (var s in pack.Scenes) entries.Add(($"scenes/{s.Name}{SourceTree.SceneExtension}", s.File));
        entries.Sort((x, y) => string.CompareOrdinal(x.Name, y.Name));
        foreach (var e in entries) recipe.Append(e.Name).Append('\0').Append(inputs[e.File.Relative].sha256).Append('\n');
        var recipeHash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(recipe.ToString())));
        return Emit($"pack:{pack.Name}", recipeHash, entries.Count,
            () => PackWriter.Write(entries.Select(e => (e.Name, File.ReadAllBytes(e.File.FullPath))), pack.Compress),
            crc => $"{StreamingFolder}/{XFat.bundleFolder}/{XFat.GetStoredFileName(pack.Name, crc)}");
    }

    private static string SceneResourcePath(SceneSource s) => $"{ResourcesFolder}/{BuiltinScenesFolder}/{s.Name}{SourceTree.SceneExtension}";

    private void Copy(SourceFile file, string relative) =>
        Emit($"copy:{relative}", "copy\n" + inputs[file.Relative].sha256, 1, () => File.ReadAllBytes(file.FullPath), _ => relative);

    // Makes one output file unless the state shows it was made from the same inputs and is untouched.
    private OutputRecord Emit(string unit, string recipe, int inputCount, Func<byte[]> make, Func<uint, string> pathFor)
    {
        if (!usedUnits.Add(unit)) throw new ContentBuildException($"two outputs would be made for '{unit}'");
        var known = state.Reusable(unit, recipe, output);
        if (known != null)
        {
            Claim(known.path);
            writeProgress.Step(inputCount);
            return known;
        }
        var bytes = make();
        uint crc = GUtility.CrcHash(bytes);
        var relative = pathFor(crc);
        Claim(relative);
        if (WriteIfChanged(relative, bytes)) written.Add(relative);
        var record = new OutputRecord
        {
            recipe = recipe,
            path = relative,
            crc = crc,
            size = bytes.Length,
            mtime = File.GetLastWriteTimeUtc(Full(relative)).Ticks,
        };
        state.outputs[unit] = record;
        writeProgress.Step(inputCount);
        return record;
    }

    private void Claim(string relative)
    {
        // Output paths are compared ignoring case: they must not collide on any file system.
        if (!claimed.Add(relative)) throw new ContentBuildException($"two entries would both be written to {relative}");
        expected.Add(relative);
    }

    private bool WriteIfChanged(string relative, byte[] bytes)
    {
        var full = Full(relative);
        var info = new FileInfo(full);
        if (info.Exists && info.Length == bytes.Length && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)) return false;
        Ashgrove.Engine.AtomicFile.WriteAllBytes(full, bytes);
        return true;
    }

    private List<string> RemoveStale()
    {
        var deleted = new List<string>();
        foreach (var folder in new[] { StreamingFolder, ResourcesFolder })
        {
            var root = Path.Combine(output, folder);
            if (!Directory.Exists(root)) continue;
            var present = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .ToDictionary(f => Path.GetRelativePath(output, f).Replace('\\', '/'), f => f, StringComparer.Ordinal);
            var wanted = expected.ToDictionary(p => p, StringComparer.OrdinalIgnoreCase);
            foreach (var (relative, file) in present.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (expected.Contains(relative)) continue;
                // On a file system that ignores case, a file renamed only in case is the kept
                // file under its old spelling: give it the new one instead of deleting it.
                if (wanted.TryGetValue(relative, out var spelling) && !present.ContainsKey(spelling))
                {
                    var temp = file + ".case";
                    File.Move(file, temp);
                    File.Move(temp, Full(spelling));
                    continue;
                }
                File.Delete(file);
                deleted.Add(relative);
            }
            foreach (var dir in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length).ToList())
            {
                if (!Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
            }
        }
        return deleted;
    }

    // Every output path is built from checked names; this is the last guard that none leaves the output.
    private string Full(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(output, relative));
        if (!IsInside(full, output)) throw new ContentBuildException($"'{relative}' would leave the output folder {output}");
        return full;
    }

    private static bool IsInside(string path, string folder)
    {
        var f = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var p = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        return string.Equals(p, f, StringComparison.Ordinal) || p.StartsWith(f + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
