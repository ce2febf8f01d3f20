using System.Collections;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Resource;

/// <summary>
/// Loads content packages when an asset or scene inside them is first wanted (their dependencies
/// first, one level deep), counts the loads running against each, and releases loaded packages
/// at scene switches by their cache type. One per process.
/// </summary>
public sealed partial class AssetBundleManager
{
    /// <summary>The root under which a package stores its assets.</summary>
    public const string assetBasePath = "assets/resources";

    private static AssetBundleManager? instance;

    private readonly Dictionary<string, AssetBundleInfo> _bundles = new(StringComparer.Ordinal);
    private readonly List<AssetBundleInfo> _bundleInfos = new();

    static AssetBundleManager()
    {
        EngineLoop.RegisterReset(() => instance = null);
    }

    private AssetBundleManager()
    {
    }

    public static AssetBundleManager Instance => instance ??= new AssetBundleManager();

    /// <summary>The persistent data folder joined with "bundle".</summary>
    public static string dataBasePath => JoinFolder(Application.persistentDataPath, XFat.bundleFolder);

    /// <summary>The streaming folder joined with "bundle".</summary>
    public static string streamBasePath => JoinFolder(Application.streamingAssetsPath, XFat.bundleFolder);

    /// <summary>Releases every loaded package (assets taken out stay alive), makes fresh records from the table and frees unreferenced assets.</summary>
    public void Initialize()
    {
        foreach (var info in _bundleInfos)
        {
            // A routine still holding an old record must not store a package into it later.
            info.discarded = true;
            if (info.isDone) Unload(info);
        }
        _bundles.Clear();
        _bundleInfos.Clear();
        foreach (var (packName, pack) in XFat.Instance.GetPacks())
        {
            var info = new AssetBundleInfo(pack);
            _bundles[packName] = info;
            _bundleInfos.Add(info);
        }
        Resources.UnloadUnusedAssets();
    }

    public AssetBundleInfo? GetAssetBundleInfo(string? bundleName) =>
        bundleName != null && _bundles.TryGetValue(bundleName, out var info) ? info : null;

    /// <summary>All records in the order they were made (for tools and tests).</summary>
    public IReadOnlyList<AssetBundleInfo> BundleInfos => _bundleInfos;

    /// <summary>Loads one asset of a pack; <paramref name="callback"/> gets the asset or null, and is not called when the pack fails to load.</summary>
    public Coroutine LoadAsset(XFat.AssetInfo info, Action<EngineObject?> callback)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(callback);
        return Coroutines.Run(DoLoadAsset(info, callback));
    }

    /// <summary>Loads the scene's pack, then the scene in place of the current one.</summary>
    public Coroutine LoadScene(XFat.Scene info)
    {
        ArgumentNullException.ThrowIfNull(info);
        return Coroutines.Run(DoLoadScene(info));
    }

    /// <summary>The release pass of a scene switch: packs cached in the scene, and uncached ones.</summary>
    public void ReleaseSceneCachedBundleOnSceneSwitch() => ReleaseBundle(XFat.CacheType.InScene);

    /// <summary>A release pass for uncached packs only.</summary>
    public void Update() => ReleaseBundle(XFat.CacheType.None);

    internal void ReleaseBundle(XFat.CacheType cacheType)
    {
        bool Qualifies(AssetBundleInfo i) =>
            i.isDone && i.Unused() && (i.pack.cacheType == cacheType || i.pack.cacheType == XFat.CacheType.None);

        foreach (var info in _bundleInfos)
        {
            if (!Qualifies(info)) continue;
            info.ResetRef();
            foreach (var dep in info.pack.dependencies ?? [])
            {
                GetAssetBundleInfo(dep)?.RemoveDepended(info.pack.name);
            }
        }
        foreach (var info in _bundleInfos)
        {
            if (!Qualifies(info) || info.DependedCount() != 0) continue;
            Unload(info);
            Log.Info($"AssetManager.UnloadAssetBundle bundle:{info.pack.name} unloaded ref:{info.refCount} cache type: {info.pack.cacheType}");
        }
    }

    internal IEnumerator LoadAssetBundle(AssetBundleInfo info, bool loadDependence)
    {
        while (info.isLoading) yield return null;
        if (info.isDone) yield break;
        info.isLoading = true;
        if (loadDependence) yield return LoadDependencies(info.pack);

        var request = AssetBundle.LoadFromFileAsync(info.url);
        yield return request;

        if (info.isDone)
        {
            // Another path loaded the pack meanwhile; keep its package. The flag is cleared too,
            // or every later load of this pack would wait for a load that has ended.
            request.assetBundle?.Unload(false);
            info.isLoading = false;
            yield break;
        }
        info.isLoading = false;
        if (!request.isDone)
        {
            Log.Error($"AssetBundleManager.LoadAssetBundle can't async load bundle: {info.pack.name} reason: NOT FOUND!");
        }
        else if (request.assetBundle != null)
        {
            if (info.discarded)
            {
                // The table was rebuilt while this file loaded: no record will ever release it, and
                // the engine refuses a second load of the same file while it stays loaded.
                request.assetBundle.Unload(false);
                yield break;
            }
            info.bundle = request.assetBundle;
            info.isDone = true;
        }
        else
        {
            Log.Error($"AssetBundleManager.LoadAssetBundle can't async load bundle: {info.pack.name}");
        }
    }

    internal IEnumerator LoadDependencies(XFat.Pack pack)
    {
        var names = pack.dependencies ?? [];
        var records = new AssetBundleInfo?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var dep = GetAssetBundleInfo(names[i]);
            records[i] = dep;
            if (dep == null) continue;
            if (!dep.isDone) Coroutines.Run(LoadAssetBundle(dep, false));
            dep.AddDepended(pack.name);
        }
        foreach (var dep in records)
        {
            while (dep != null && dep.isLoading) yield return null;
        }
    }

    private IEnumerator DoLoadAsset(XFat.AssetInfo info, Action<EngineObject?> callback)
    {
        var record = GetAssetBundleInfo(info.bundle);
        if (record == null) yield break;
        if (!record.isDone) yield return LoadAssetBundle(record, true);
        if (!record.isDone || record.bundle == null) yield break;

        record.IncRef();
        var request = record.bundle.LoadAssetAsync(assetBasePath + "/" + info.fullName);
        yield return request;
        record.DecRef();
        callback(request.asset);
    }

    private IEnumerator DoLoadScene(XFat.Scene info)
    {
        var record = GetAssetBundleInfo(info.bundle);
        if (record == null) yield break;
        if (!record.isDone) yield return LoadAssetBundle(record, true);
        if (!record.isDone) yield break;

        record.IncRef();
        var op = SceneManager.LoadSceneAsync(info.name, LoadSceneMode.Single);
        if (op != null) yield return op;
        record.DecRef();
    }

    private static void Unload(AssetBundleInfo info)
    {
        info.bundle?.Unload(false);
        info.bundle = null;
        info.isDone = false;
    }

    private static string JoinFolder(string folder, string child) => folder.Replace('\\', '/').TrimEnd('/') + "/" + child;
}
