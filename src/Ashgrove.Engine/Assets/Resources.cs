namespace Ashgrove.Engine.Assets;

/// <summary>
/// The built-in resources: assets in <see cref="Application.builtinResourcesPath"/>, loaded by
/// "/"-separated path without extension (case is ignored). Loading the same path twice gives the
/// same object until it is unloaded. Main thread only.
/// </summary>
public static class Resources
{
    internal static BuiltinResources Builtin => EngineWorld.Current.builtin;

    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The asset at <paramref name="path"/> of type <paramref name="systemTypeInstance"/>, or null.</summary>
    public static EngineObject? Load(string path, Type systemTypeInstance)
    {
        ArgumentNullException.ThrowIfNull(systemTypeInstance);
        return string.IsNullOrWhiteSpace(path) ? null : Builtin.Load(path, systemTypeInstance);
    }

    public static ResourceRequest LoadAsync(string path) => LoadAsync(path, typeof(EngineObject));

    public static ResourceRequest LoadAsync<T>(string path) where T : EngineObject => LoadAsync(path, typeof(T));

    /// <summary>Loads on the main thread in a later frame; the request's asset is null when there is none.</summary>
    public static ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest();
        EngineWorld.Current.RunAfter(Time.frameCount, () =>
        {
            request.asset = Load(path, type);
            request.Complete();
        });
        return request;
    }

    /// <summary>
    /// Frees, in a later frame, every loaded asset (built-in or from a package) that nothing
    /// references any more: no scene object, template, script or other asset holds it. Calls
    /// made while one is still waiting for its frame share it: it frees what each of them would,
    /// and the collector runs once rather than once per call.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        var world = EngineWorld.Current;
        if (world.pendingUnload is { } waiting) return waiting;
        var op = new AsyncOperation();
        world.pendingUnload = op;
        world.RunAfter(Time.frameCount, () =>
        {
            // A call from here on asks for another pass.
            world.pendingUnload = null;
            int freed = FreeUnreferenced();
            Log.Info($"Unloaded {freed} unused assets");
            op.Complete();
        });
        return op;
    }

    /// <summary>Frees one asset now (a later load reads it again). Templates and scene objects are refused.</summary>
    public static void UnloadAsset(EngineObject assetToUnload)
    {
        if (!EngineObject.IsAlive(assetToUnload)) return;
        if (assetToUnload is GameObject or Component)
        {
            Log.Error("UnloadAsset may only be used on individual assets and can not be used on GameObjects or Components");
            return;
        }
        Builtin.Cache.Remove(assetToUnload);
        AssetBundle.UnloadFromCaches(assetToUnload);
        EngineLoop.DestroyNow(assetToUnload);
    }

    private static int FreeUnreferenced()
    {
        var caches = new List<AssetCache> { Builtin.Cache };
        caches.AddRange(AssetBundle.Caches());
        DropStrong(caches);
        // The collector tells what is still referenced; whatever it cannot free is in use.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int freed = 0;
        foreach (var c in caches) freed += c.Restore();
        return freed;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DropStrong(List<AssetCache> caches)
    {
        foreach (var c in caches) c.DropStrong();
    }

}
