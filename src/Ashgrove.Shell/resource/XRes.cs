using System.Collections;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Resource;

/// <summary>
/// The one door through which assets and scenes are loaded by name: a name is lower-cased and
/// resolved through the file allocation table, then loaded from its pack or from the built-in
/// resources. Asynchronous loads answer in a later frame, on the main thread.
/// </summary>
public static class XRes
{
    /// <summary>
    /// Loads the table, then rebuilds the package records from it. The records are rebuilt also
    /// when loading fails, so they always describe the table in use; the failure then reaches the caller.
    /// </summary>
    public static void Initialize(bool useExternalFolder)
    {
        try
        {
            XFat.Instance.Initialize(useExternalFolder);
        }
        finally
        {
            AssetBundleManager.Instance.Initialize();
        }
    }

    /// <summary>
    /// <see cref="Initialize"/> for callers that must go on whatever the store holds. A downloaded
    /// manifest that cannot be read is logged, deleted and replaced by the built-in one; a built-in
    /// manifest that cannot be read is logged and leaves an empty table.
    /// </summary>
    /// <returns>true when the downloaded manifest was unreadable and has been dropped</returns>
    public static bool InitializeOrRecover(bool useExternalFolder)
    {
        var external = XFat.ExternalManifestPath;
        bool readsExternal = useExternalFolder && System.IO.File.Exists(external);
        try
        {
            Initialize(useExternalFolder);
            return false;
        }
        catch (Exception e) when (XFat.IsUnreadableManifest(e))
        {
            if (!readsExternal)
            {
                Log.Error($"...Built-in Fat unreadable, the table stays empty: {XFat.BuiltinManifestPath}... {e.Message}");
                XFat.Instance.Clear();
                AssetBundleManager.Instance.Initialize();
                return false;
            }
            Log.Error($"...ext Fat unreadable, delete now: {external}... {e.Message}");
            try
            {
                XFat.Instance.DeleteLocal();
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
                // The built-in table is used all the same; the next start tries the deletion again.
                Log.Error($"[XFat.DeleteLocal] {external} failed: {d.Message}");
            }
            InitializeOrRecover(false);
            return true;
        }
    }

    /// <summary>Loads an asset of any type; <paramref name="callback"/> gets it or null.</summary>
    public static Coroutine Load(string path, Action<EngineObject?> callback) => Load(path, typeof(EngineObject), callback);

    /// <summary>Loads an asset; <paramref name="type"/> applies to built-in resources only (packs load by name).</summary>
    public static Coroutine Load(string path, Type? type, Action<EngineObject?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Coroutines.Run(DoLoad(path, type ?? typeof(EngineObject), callback));
    }

    /// <summary>Loads an asset of type <typeparamref name="T"/>; a result of another type reaches the callback as null.</summary>
    public static Coroutine Load<T>(string path, Action<T?> callback)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Load(path, typeof(T), o => callback(o as T));
    }

    /// <summary>As <see cref="Load(string, Type, Action{Object})"/>, handing <paramref name="param"/> back with the result.</summary>
    internal static Coroutine Load(string path, Type? type, Action<EngineObject?, int> callback, int param)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Load(path, type, o => callback(o, param));
    }

    /// <summary>
    /// Loads several assets at once; <paramref name="callback"/> gets the results in the order of
    /// <paramref name="paths"/>. An empty or null path counts as answered with null.
    /// </summary>
    public static Coroutine LoadMulti(string[]? paths, Action<EngineObject?[]> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Coroutines.Run(DoLoadMulti(paths ?? [], callback));
    }

    /// <summary>Loads a built-in resource at once; assets of packs are refused.</summary>
    public static EngineObject? LoadSync(string path, Type? type)
    {
        type ??= typeof(EngineObject);
        Log.Info($"[XRes] SyncLoading: ({path} : {type.Name})");
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("[XRes.LoadSync] sent empty/null path!");
            return null;
        }
        var lower = path.ToLowerInvariant();
        var info = XFat.Instance.Find(lower);
        EngineObject? result = null;
        if (info == null || info.location == XFat.Location.Resource)
        {
            result = Resources.Load(lower, type);
        }
        else if (info.location == XFat.Location.Bundle)
        {
            Log.Error($"[XRes] can't load bundle in sync load {lower}");
        }
        if (!EngineObject.IsAlive(result))
        {
            LogMiss(lower, info);
            return null;
        }
        Log.Info($"[XRes] ({lower} : {type.Name}) Loaded.");
        return result;
    }

    /// <summary>The typed form: null when the result is not a <typeparamref name="T"/>.</summary>
    public static T? LoadSync<T>(string path)
        where T : EngineObject => LoadSync(path, typeof(T)) as T;

    /// <summary>
    /// Switches scenes asynchronously. Scene-cached packs are released first, whatever happens to
    /// the load. <paramref name="callback"/> gets whether the active scene then has the name.
    /// </summary>
    public static Coroutine LoadScene(string name, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AssetBundleManager.Instance.ReleaseSceneCachedBundleOnSceneSwitch();
        return Coroutines.Run(DoLoadScene(name, callback));
    }

    /// <summary>Switches at once to a scene that is not in a pack.</summary>
    public static void LoadSceneSync(string name)
    {
        Log.Info($"XRes.LoadSceneSync loading: {name}");
        AssetBundleManager.Instance.ReleaseSceneCachedBundleOnSceneSwitch();
        var scene = XFat.Instance.GetScene(name);
        if (scene == null)
        {
            SceneManager.LoadScene(name);
            return;
        }
        var pack = XFat.Instance.GetPack(scene.bundle);
        if (pack != null && pack.location == XFat.Location.Resource) Log.Error($"XRes.LoadSceneSync can't load bundled scene {name} in resource!");
        else Log.Error($"[XRes] can't load scene in sync load {name}");
    }

    /// <summary>Asks the engine to free every loaded asset that nothing references.</summary>
    public static AsyncOperation UnloadUnusedAssets() => Resources.UnloadUnusedAssets();

    /// <summary>A release pass for uncached packs.</summary>
    public static void Update() => AssetBundleManager.Instance.Update();

    private static IEnumerator DoLoad(string path, Type type, Action<EngineObject?> callback)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("[XRes.Load] sent empty/null path!");
            yield break;
        }
        var lower = path.ToLowerInvariant();
        var info = XFat.Instance.Find(lower);
        EngineObject? result = null;
        if (info == null || info.location == XFat.Location.Resource)
        {
            var request = Resources.LoadAsync(lower, type);
            yield return request;
            result = request.asset;
        }
        else if (info.location == XFat.Location.Bundle)
        {
            EngineObject? loaded = null;
            yield return AssetBundleManager.Instance.LoadAsset(info, o => loaded = o);
            result = loaded;
        }
        else
        {
            // Loose files are read by the script loader only; still answer in a later frame.
            yield return null;
        }
        if (!EngineObject.IsAlive(result))
        {
            result = null;
            LogMiss(lower, info);
        }
        callback(result);
    }

    private static IEnumerator DoLoadMulti(string[] paths, Action<EngineObject?[]> callback)
    {
        var results = new EngineObject?[paths.Length];
        var done = new bool[paths.Length];
        for (int i = 0; i < paths.Length; i++)
        {
            // The single load of an empty path never answers; its slot is settled here.
            if (string.IsNullOrEmpty(paths[i])) done[i] = true;
            Load(paths[i], typeof(EngineObject), Store, i);
        }

        int next = 0;
        while (true)
        {
            while (next < done.Length && done[next]) next++;
            if (next == done.Length) break;
            yield return null;
        }
        callback(results);

        void Store(EngineObject? asset, int index)
        {
            results[index] = asset;
            done[index] = true;
        }
    }

    private static IEnumerator DoLoadScene(string name, Action<bool> callback)
    {
        Log.Info($"XRes.LoadScene loading: {name}");
        var scene = XFat.Instance.GetScene(name);
        if (scene != null)
        {
            Log.Info($"XRes.LoadScene bundle loading: {name}");
            var pack = XFat.Instance.GetPack(scene.bundle);
            if (pack == null)
            {
                Log.Error($"XRes.LoadScene can't find bundle {scene.bundle} of scene {name}");
            }
            else if (pack.location == XFat.Location.Resource)
            {
                Log.Error($"XRes.LoadScene can't load bundled scene {name} in resource!");
            }
            else
            {
                yield return AssetBundleManager.Instance.LoadScene(scene);
            }
        }
        else
        {
            Log.Info($"XRes.LoadScene native loading: {name}");
            var op = SceneManager.LoadSceneAsync(name);
            if (op != null) yield return op;
        }

        var active = SceneManager.GetActiveScene().name.ToLowerInvariant();
        Log.Info($"XRes.LoadScene {active} loaded");
        callback(string.Equals(active, name, StringComparison.Ordinal));
    }

    private static void LogMiss(string lower, XFat.AssetInfo? info)
    {
        if (info != null) Log.Error($"[XRes] Can't find {lower} in Location({info.location})");
        else Log.Error($"[XRes] Can't find {lower} in Resources");
    }
}
