using Ashgrove.Engine.Documents;

namespace Ashgrove.Engine.Assets;

/// <summary>
/// A loaded content package: a zip archive whose assets lie under "assets/resources/" and whose
/// scenes are "*.scene" documents. While loaded, its scenes can be loaded by name through
/// <see cref="SceneManager"/>. A file can be loaded once at a time.
/// </summary>
public sealed class AssetBundle : EngineObject, ISceneProvider
{
    private static State S => EngineWorld.Current.bundles;


    private BundleArchive? archive;

    private AssetBundle(BundleArchive archive)
    {
        this.archive = archive;
        name = Path.GetFileName(archive.FilePath);
        path = archive.FilePath;
    }

    /// <summary>The full path of the package file.</summary>
    public string path { get; }

    /// <summary>True when the package holds scenes.</summary>
    public bool isStreamedSceneAssetBundle => archive is { Scenes.Count: > 0 };

    /// <summary>Loads the package file now; null (with an error logged) when it is missing, corrupt or already loaded.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        var full = FullPath(path);
        if (full == null || !CheckNotLoaded(full)) return null;
        try
        {
            return Register(BundleArchive.Open(full));
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            LogOpenFailure(full, e);
            return null;
        }
    }

    /// <summary>
    /// Loads the package file on a worker thread; the request completes on the main thread in a
    /// later frame, with a null <see cref="AssetBundleCreateRequest.assetBundle"/> on failure.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        var request = new AssetBundleCreateRequest();
        int frame = Time.frameCount;
        var full = FullPath(path);
        if (full == null || !CheckNotLoaded(full))
        {
            EngineWorld.Current.RunAfter(frame, request.Complete);
            return request;
        }
        S.Pending.Add(full);
        var world = EngineWorld.Current;
        _ = Task.Run(() =>
        {
            BundleArchive? opened = null;
            Exception? failure = null;
            try
            {
                opened = BundleArchive.Open(full);
            }
            catch (Exception e) when (IsOpenFailure(e))
            {
                failure = e;
            }
            world.PostAfter(frame, () =>
            {
                S.Pending.Remove(full);
                if (opened != null) request.assetBundle = Register(opened);
                else LogOpenFailure(full, failure!);
                request.Complete();
            });
        });
        return request;
    }

    public static IEnumerable<AssetBundle> GetAllLoadedAssetBundles() => S.Loaded.ToArray();

    /// <summary>Whether the package holds an asset of this name (full, relative to the resources root, or without extension).</summary>
    public bool Contains(string name) => archive != null && archive.Contains(name);

    /// <summary>The package's asset paths in lower case, "assets/resources/..." with extensions.</summary>
    public string[] GetAllAssetNames() => archive?.AssetNames.ToArray() ?? [];

    /// <summary>The archive paths of the package's scenes.</summary>
    public string[] GetAllScenePaths() => archive?.Scenes.Values.Select(e => e.FullName).ToArray() ?? [];

    public EngineObject? LoadAsset(string name) => LoadAsset(name, typeof(EngineObject));

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    public EngineObject? LoadAsset(string name, Type type)
    {
        if (archive == null)
        {
            Log.Error($"Content package '{this.name}' was unloaded; cannot load '{name}'");
            return null;
        }
        return archive.Load(name, type);
    }

    public AssetBundleRequest LoadAssetAsync(string name) => LoadAssetAsync(name, typeof(EngineObject));

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    /// <summary>Loads the asset on the main thread in a later frame.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        var request = new AssetBundleRequest();
        EngineWorld.Current.RunAfter(Time.frameCount, () =>
        {
            request.asset = LoadAsset(name, type);
            request.Complete();
        });
        return request;
    }

    /// <summary>
    /// Releases the package. With <paramref name="unloadAllLoadedObjects"/> false the assets
    /// already taken out of it stay usable; with true they are destroyed.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (archive == null) return;
        var a = archive;
        archive = null;
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in a.Cache.Alive()) EngineLoop.DestroyNow(asset);
        }
        a.Cache.Clear();
        a.Dispose();
        S.Loaded.Remove(this);
        SceneManager.RemoveProvider(this);
        IsDestroyed = true;
    }

    internal static IEnumerable<AssetCache> Caches() => S.Loaded.Where(b => b.archive != null).Select(b => b.archive!.Cache);

    internal static bool UnloadFromCaches(EngineObject asset)
    {
        foreach (var b in S.Loaded)
        {
            if (b.archive != null && b.archive.Cache.Remove(asset)) return true;
        }
        return false;
    }

    bool ISceneProvider.HasScene(string name) => archive != null && archive.Scenes.ContainsKey(name);

    void ISceneProvider.BuildScene(string name)
    {
        if (archive == null) throw new InvalidOperationException($"content package '{this.name}' was unloaded");
        DocumentBuilder.BuildScene(archive.ReadScene(name), archive);
    }

    private static AssetBundle Register(BundleArchive archive)
    {
        var bundle = new AssetBundle(archive);
        S.Loaded.Add(bundle);
        if (archive.Scenes.Count > 0) SceneManager.AddProvider(bundle);
        return bundle;
    }

    private static string? FullPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Error("Unable to open archive file: (empty path)");
            return null;
        }
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"Unable to open archive file: {path}");
            return null;
        }
    }

    private static bool CheckNotLoaded(string full)
    {
        if (S.Pending.Contains(full) || S.Loaded.Any(b => string.Equals(b.path, full, StringComparison.Ordinal)))
        {
            Log.Error($"The content package '{Path.GetFileName(full)}' can't be loaded because another content package with the same file is already loaded: {full}");
            return false;
        }
        return true;
    }

    private static bool IsOpenFailure(Exception e) => e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException;

    private static void LogOpenFailure(string full, Exception e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException) Log.Error($"Unable to open archive file: {full}");
        else Log.Error($"Failed to read content package '{full}': {e.Message}");
    }

    /// <summary>An ended world's packages are closed (their loaded assets stay usable).</summary>
    internal static void End(State s)
    {
        foreach (var b in s.Loaded.ToArray()) b.Unload(false);
        s.Loaded.Clear();
        s.Pending.Clear();
    }

    /// <summary>One world's loaded and loading packages.</summary>
    internal sealed class State
    {
        internal readonly List<AssetBundle> Loaded = new();
        internal readonly HashSet<string> Pending = new(StringComparer.Ordinal);
    }
}
