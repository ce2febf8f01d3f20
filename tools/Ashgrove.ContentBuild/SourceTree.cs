/*
 * Walks a content source folder and collects its scripts, assets and scenes, refusing whatever
 * does not fit. Scan hands each known top-level folder to its own method, which checks names,
 * rejects entries that would collide and adds the rest to the lists. Prefabs and scenes are also
 * parsed, only to find errors early. The pack policy file is merely allowed here; PackPolicy.Load
 * reads it. Children and Files give the walk a fixed order that the lists keep, and the first
 * problem ends the scan with an exception.
 */
using Ashgrove.Engine.Documents;

namespace Ashgrove.ContentBuild;

/// <summary>
/// The content source folder, read and checked: scripts/**.lua, assets/**, scenes/*.scene and the
/// pack policy. Names starting with "." (editor and version-control files) are skipped.
/// </summary>
internal sealed class SourceTree
{
    /// <summary>
    /// Folder names are compared with case, so a folder called "Assets" is refused as unknown.
    /// </summary>
    public const string ScriptsFolder = "scripts";
    public const string AssetsFolder = "assets";
    public const string ScenesFolder = "scenes";
    public const string SceneExtension = ".scene";

    private SourceTree(string root)
    {
        Root = root;
    }

    public string Root { get; }

    public List<ScriptSource> Scripts { get; } = new();

    public List<AssetSource> Assets { get; } = new();

    public List<SceneSource> Scenes { get; } = new();

    /// <summary>
    /// Scripts, then assets, then scenes, computed anew on each enumeration. The pack policy file
    /// is not among them, so a caller that needs it must add it.
    /// </summary>
    public IEnumerable<SourceFile> AllFiles => Scripts.Select(s => s.File).Concat(Assets.Select(a => a.File)).Concat(Scenes.Select(s => s.File));

    /// <summary>
    /// Subfolders are optional and an empty root gives an empty tree. A root that does not exist
    /// fails with an IOException from the directory listing.
    /// </summary>
    public static SourceTree Scan(string root)
    {
        var tree = new SourceTree(root);
        foreach (var entry in Children(root))
        {
            var name = Path.GetFileName(entry);
            // Kind and name must both fit: a plain file named "assets" or a folder named
            // "packs.json" ends in the exception below.
            bool isDir = Directory.Exists(entry);
            if (isDir && name == ScriptsFolder) tree.ScanScripts(entry);
            else if (isDir && name == AssetsFolder) tree.ScanAssets(entry);
            else if (isDir && name == ScenesFolder) tree.ScanScenes(entry);
            else if (!isDir && name == PackPolicy.FileName) continue;
            else throw new ContentBuildException($"{name}: not part of a content source (expected {ScriptsFolder}/, {AssetsFolder}/, {ScenesFolder}/ and {PackPolicy.FileName})");
        }
        return tree;
    }

    private void ScanScripts(string folder)
    {
        // Keyed by manifest name, because different files can be one module: "ui/main.lua" and
        // "ui.main.lua" both have the index key "ui+main".
        var byName = new Dictionary<string, ScriptSource>(StringComparer.Ordinal);
        foreach (var file in Files(folder))
        {
            var rel = Relative(folder, file);
            // The extension is compared with case, so "main.LUA" is refused.
            if (!rel.EndsWith(ScriptNames.Extension, StringComparison.Ordinal) || rel.Length == ScriptNames.Extension.Length)
                throw new ContentBuildException($"{ScriptsFolder}/{rel}: only Lua scripts ({ScriptNames.Extension}) belong under {ScriptsFolder}/");
            var module = ScriptNames.ModulePath(rel);
            var script = new ScriptSource(new SourceFile($"{ScriptsFolder}/{rel}", file), module, ScriptNames.ManifestName(module));
            if (!byName.TryAdd(script.ManifestName, script))
            {
                throw new ContentBuildException(
                    $"{byName[script.ManifestName].File.Relative} and {script.File.Relative} are the same module '{ScriptNames.IndexKey(module)}' to the script loader");
            }
            Scripts.Add(script);
        }
    }

    private void ScanAssets(string folder)
    {
        var byLower = new Dictionary<string, AssetSource>(StringComparer.Ordinal);
        foreach (var file in Files(folder))
        {
            var rel = Relative(folder, file);
            // The lower-case path is the asset's identity, used for the duplicate check here and
            // for matching and ownership in PackLayout: "UI/Logo.png" becomes "ui/logo.png". The
            // invariant form keeps it the same under every system language.
            var asset = new AssetSource(new SourceFile($"{AssetsFolder}/{rel}", file), rel, rel.ToLowerInvariant());
            // Ignores case, so "x.SCENE" does not slip in as an ordinary asset.
            if (rel.EndsWith(SceneExtension, StringComparison.OrdinalIgnoreCase))
                throw new ContentBuildException($"{asset.File.Relative}: scenes belong under {ScenesFolder}/, not {AssetsFolder}/");
            if (!byLower.TryAdd(asset.LowerPath, asset))
                throw new ContentBuildException($"{byLower[asset.LowerPath].File.Relative} and {asset.File.Relative} are the same asset (asset paths ignore case)");
            // Other asset types are listed without being opened.
            if (rel.EndsWith(".prefab", StringComparison.OrdinalIgnoreCase)) CheckDocument(asset.File);
            Assets.Add(asset);
        }
    }

    private void ScanScenes(string folder)
    {
        var byLower = new Dictionary<string, SceneSource>(StringComparer.Ordinal);
        // Uses Children, not Files: scenes lie flat in one folder, and a subfolder is refused even
        // if its name ends in ".scene".
        foreach (var entry in Children(folder))
        {
            var name = Path.GetFileName(entry);
            if (Directory.Exists(entry) || !name.EndsWith(SceneExtension, StringComparison.Ordinal) || name.Length == SceneExtension.Length)
                throw new ContentBuildException($"{ScenesFolder}/{name}: only scene files (*{SceneExtension}) belong directly under {ScenesFolder}/");
            // "Main.scene" becomes "Main", the name a pack rule must use.
            var scene = new SceneSource(new SourceFile($"{ScenesFolder}/{name}", entry), name[..^SceneExtension.Length]);
            // Scene names are case-sensitive, but two that differ only in case cannot share a folder everywhere.
            if (!byLower.TryAdd(scene.Name.ToLowerInvariant(), scene))
                throw new ContentBuildException($"{byLower[scene.Name.ToLowerInvariant()].File.Relative} and {scene.File.Relative} are scenes whose names differ only in case");
            CheckDocument(scene.File);
            Scenes.Add(scene);
        }
    }

    /// <summary>
    /// Parses for the exception alone and drops the result. Only DocumentException is translated; a
    /// file that cannot be read raises its own exception.
    /// </summary>
    private static void CheckDocument(SourceFile file)
    {
        try
        {
            ObjectDocument.Parse(File.ReadAllBytes(file.FullPath), file.Relative);
        }
        catch (DocumentException e)
        {
            throw new ContentBuildException($"{file.Relative}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Windows returns backslashes; one separator keeps messages, patterns and module names equal
    /// across systems.
    /// </summary>
    private static string Relative(string folder, string file) => Path.GetRelativePath(folder, file).Replace('\\', '/');

    // Sorted so that everything downstream sees one order on every machine.
    private static IEnumerable<string> Children(string folder) =>
        Directory.EnumerateFileSystemEntries(folder).Where(e => !Path.GetFileName(e).StartsWith('.')).Order(StringComparer.Ordinal);

    /// <summary>
    /// Walks depth first, each folder's contents standing where its name sorts. This is not the
    /// order of the full paths: folder "a" comes before file "a.txt", so "a/x" precedes "a.txt",
    /// although "a.txt" sorts before "a/x" as text. Names starting with a dot are dropped at each
    /// level, so nothing below such a folder is visited, and empty folders leave no trace.
    /// </summary>
    private static IEnumerable<string> Files(string folder)
    {
        foreach (var entry in Children(folder))
        {
            if (Directory.Exists(entry))
            {
                foreach (var f in Files(entry)) yield return f;
            }
            else
            {
                yield return entry;
            }
        }
    }
}
