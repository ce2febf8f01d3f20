namespace Ashgrove.Engine.Assets;

/// <summary>
/// The built-in resources folder (<see cref="Application.builtinResourcesPath"/>) as an asset
/// source. Its file list is read once per folder; it is shipped with the application and does not change.
/// </summary>
internal sealed class BuiltinResources : AssetSource
{
    private AssetIndex? index;
    private string? indexedRoot;

    public override string SourceName => "the built-in resources";

    public string Root => Application.builtinResourcesPath;

    protected override IReadOnlyList<string> Candidates(string path) => Index().Find(path);

    protected override byte[] ReadBytes(string file) => File.ReadAllBytes(Path.Combine(Root, file));

    private AssetIndex Index()
    {
        var root = Root;
        if (index != null && indexedRoot == root) return index;
        if (indexedRoot != null && indexedRoot != root) Cache.Clear();
        var files = new List<string>();
        if (Directory.Exists(root))
        {
            foreach (var f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
                files.Add(Path.GetRelativePath(root, f).Replace('\\', '/'));
        }
        index = new AssetIndex(files);
        indexedRoot = root;
        return index;
    }
}
