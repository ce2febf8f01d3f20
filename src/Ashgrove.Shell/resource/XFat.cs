using System.Text;
using Ashgrove.Engine;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Resource;

/// <summary>
/// The file allocation table: every pack, loose file and scene of the content store, and the fast
/// index from a short asset or file name to where it loads from. One per process.
/// </summary>
public sealed partial class XFat
{
    public const string bundleFolder = "bundle";
    public const string luaFolder = "files";
    public const string name = "fat";

    private static XFat? instance;

    private readonly Dictionary<string, Pack> _packs = new();
    private readonly Dictionary<string, File> _files = new();
    private readonly Dictionary<string, Scene> _scenes = new();
    private readonly Dictionary<string, AssetInfo> _fastIndexs = new();

    // Insertion order, for saving the table as it was added.
    private readonly List<Pack> packOrder = new();
    private readonly List<File> fileOrder = new();
    private readonly List<Scene> sceneOrder = new();

    static XFat()
    {
        EngineLoop.RegisterReset(() => instance = null);
    }

    private XFat()
    {
    }

    public static XFat Instance => instance ??= new XFat();

    /// <summary>True when the contents came from the manifest in the persistent data folder.</summary>
    public bool isExternal { get; private set; }

    public void Initialize(bool useExternalFolder)
    {
        Clear();
        isExternal = false;
        var externalPath = ExternalManifestPath;
        string? text;
        if (useExternalFolder && System.IO.File.Exists(externalPath))
        {
            text = System.IO.File.ReadAllText(externalPath, Encoding.UTF8);
            Log.Info($"...Load Fat in ext path: {externalPath}...");
            if (string.IsNullOrEmpty(text))
            {
                Log.Info($"...ext Fat damaged, delete now: {externalPath}...");
                System.IO.File.Delete(externalPath);
            }
            else
            {
                isExternal = true;
            }
        }
        else
        {
            text = GUtility.LoadTextFromStreamingAssets(name);
        }

        if (string.IsNullOrEmpty(text))
        {
            Log.Info("...Manifest not exist...");
            return;
        }
        var info = XFatInfo.Parse(text);
        if (info == null)
        {
            Log.Error("...Parse FAT info failed...");
            return;
        }
        AddAll(info);
    }

    /// <summary>
    /// Whether a failure of <see cref="Initialize"/> means the manifest it read cannot be used:
    /// not a manifest, a repeated or unsafe name, or a file that cannot be read.
    /// </summary>
    public static bool IsUnreadableManifest(Exception e) =>
        e is System.Text.Json.JsonException or ArgumentException or InvalidDataException or IOException or UnauthorizedAccessException;

    public AssetInfo? Find(string name) => name != null && _fastIndexs.TryGetValue(name, out var info) ? info : null;

    public Pack? GetPack(string name) => name != null && _packs.TryGetValue(name, out var e) ? e : null;

    public File? GetFile(string name) => name != null && _files.TryGetValue(name, out var e) ? e : null;

    public Scene? GetScene(string name) => name != null && _scenes.TryGetValue(name, out var e) ? e : null;

    /// <summary>All packs by name, in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, Pack>> GetPacks() => packOrder.ConvertAll(p => KeyValuePair.Create(p.name, p));

    public void Clear()
    {
        _packs.Clear();
        _files.Clear();
        _scenes.Clear();
        _fastIndexs.Clear();
        packOrder.Clear();
        fileOrder.Clear();
        sceneOrder.Clear();
    }

    public void Add(File file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (!_files.TryAdd(file.name, file)) throw new ArgumentException($"the table already has a file named \"{file.name}\"", nameof(file));
        fileOrder.Add(file);
        SetFastIndex(file.name, new AssetInfo { location = file.location, bundle = null, fullName = file.StoredFileName });
    }

    public void Add(Pack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        if (!_packs.TryAdd(pack.name, pack)) throw new ArgumentException($"the table already has a pack named \"{pack.name}\"", nameof(pack));
        packOrder.Add(pack);
        var location = pack.location == Location.Resource ? Location.Resource : Location.Bundle;
        foreach (var path in pack.files ?? Array.Empty<string>())
        {
            SetFastIndex(path, new AssetInfo { location = location, bundle = pack.name, fullName = path });
        }
    }

    public void Add(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!_scenes.TryAdd(scene.name, scene)) throw new ArgumentException($"the table already has a scene named \"{scene.name}\"", nameof(scene));
        sceneOrder.Add(scene);
    }

    /// <summary>The index key of a name: its last extension, if the last component has one, removed.</summary>
    public static string IndexKey(string path)
    {
        int dot = path.LastIndexOf('.');
        if (dot < 0 || dot == path.Length - 1 || dot < path.LastIndexOf('/')) return path;
        return path[..dot];
    }

    // The last addition wins: files go first, so a pack asset replaces a loose file of the same key.
    private void SetFastIndex(string path, AssetInfo info) => _fastIndexs[IndexKey(path)] = info;

    private void AddAll(XFatInfo info)
    {
        foreach (var f in info.files) Add(f);
        foreach (var p in info.packs) Add(p);
        foreach (var s in info.scenes) Add(s);
    }
}
