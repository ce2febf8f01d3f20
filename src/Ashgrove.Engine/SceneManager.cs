/*
 * Keeps the current world's loaded scenes and has providers build new ones. LoadScene does so at
 * once, while LoadSceneAsync schedules the same work; both go through Load. In single mode Load
 * first unloads the earlier scenes, then it makes the new scene active, lets the provider fill it
 * and raises the events. The persistent scene is not in the loaded list, so a single load passes
 * over the objects moved there.
 */
namespace Ashgrove.Engine;

/// <summary>
/// Loads scenes by name from the registered providers. Loading a scene in single mode destroys
/// the objects of the scenes loaded before, except those kept with <c>DontDestroyOnLoad</c>.
/// </summary>
public static class SceneManager
{
    private static State S => EngineWorld.Current.scenes;

    /// <summary>
    /// Handlers are stored in the world that is current when they subscribe, as for the other two
    /// events.
    /// </summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => S.sceneLoaded += value;
        remove => S.sceneLoaded -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => S.sceneUnloaded += value;
        remove => S.sceneUnloaded -= value;
    }

    public static event Action<Scene, Scene>? activeSceneChanged
    {
        add => S.activeSceneChanged += value;
        remove => S.activeSceneChanged -= value;
    }

    public static int sceneCount => S.Loaded.Count;

    public static Scene GetActiveScene() => S.active;

    /// <summary>
    /// Null when no loaded scene has the name; of several with the same name, the one loaded first.
    /// </summary>
    public static Scene? GetSceneByName(string name) => S.Loaded.Find(s => s.name == name);

    /// <summary>
    /// Scenes are in load order; an index outside 0 to sceneCount - 1 throws.
    /// </summary>
    public static Scene GetSceneAt(int index) => S.Loaded[index];

    /// <summary>The scene that holds objects kept across scene changes.</summary>
    public static Scene PersistentScene => S.persistent;

    /// <summary>
    /// Refuses unloaded scenes and the persistent one. Setting the scene that is already active
    /// returns true without raising the event.
    /// </summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || scene == S.persistent) return false;
        var old = S.active;
        S.active = scene;
        if (old != scene) S.activeSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>Adds a place to find scenes; later providers are asked first.</summary>
    public static void AddProvider(ISceneProvider provider)
    {
        // The front of the list is asked first, so a new provider overrides earlier ones for the
        // same name. Adding one again doesn't move it.
        if (!S.Providers.Contains(provider)) S.Providers.Insert(0, provider);
    }

    public static void RemoveProvider(ISceneProvider provider) => S.Providers.Remove(provider);

    public static bool HasScene(string name) => FindProvider(name) != null;

    private static ISceneProvider? FindProvider(string name)
    {
        foreach (var p in S.Providers)
        {
            if (p.HasScene(name)) return p;
        }
        return null;
    }

    /// <summary>Loads the scene now; false (with an error in the log) when no provider has it.</summary>
    public static bool LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var provider = FindProvider(name);
        if (provider == null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings or the content package has not been loaded.");
            return false;
        }
        Load(provider, name, mode);
        return true;
    }

    /// <summary>Loads the scene in the next frame; null (with an error in the log) when no provider has it.</summary>
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // Checked now so that the caller learns of an unknown name at once; the scheduled step
        // looks again, since providers can change in between.
        if (FindProvider(name) == null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings or the content package has not been loaded.");
            return null;
        }
        var op = new AsyncOperation();
        op.SetProgress(0.1f);
        EngineLoop.Schedule(() =>
        {
            var provider = FindProvider(name);
            if (provider == null) Log.Error($"Scene '{name}' couldn't be loaded because its content package was unloaded.");
            else Load(provider, name, mode);
            // Completed even when the provider is gone, so that a routine waiting for the
            // operation isn't held forever.
            op.Complete();
        });
        return op;
    }

    private static void Load(ISceneProvider provider, string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Walks a copy, because Unload removes each scene from the list.
            foreach (var old in S.Loaded.ToArray()) Unload(old);
        }
        var scene = new Scene(name, name) { isLoaded = true };
        S.Loaded.Add(scene);
        var previous = S.active;
        // Active before the build, so that objects made by the provider count as part of this
        // scene.
        S.active = scene;
        try
        {
            provider.BuildScene(name);
        }
        catch (Exception e)
        {
            // The scene stays loaded with whatever was built before the exception, and the events
            // below are still raised.
            Log.Error($"Scene '{name}' failed to load: {e.Message}");
        }
        // An additive load hands the active role back without an event: with A active, loading B
        // leaves A active. If the previous scene is no longer loaded, as after a single load, the
        // new one stays active and the change is told.
        if (mode == LoadSceneMode.Additive && previous.isLoaded) S.active = previous;
        else if (previous != scene) S.activeSceneChanged?.Invoke(previous, scene);
        S.sceneLoaded?.Invoke(scene, mode);
    }

    public static void UnloadScene(Scene scene) => Unload(scene);

    private static void Unload(Scene scene)
    {
        // The roots come as an array made beforehand, so destroying them doesn't disturb the loop.
        // Roots moved to the persistent scene no longer match this one and survive.
        foreach (var go in scene.GetRootGameObjects()) EngineLoop.DestroyNow(go);
        scene.isLoaded = false;
        S.Loaded.Remove(scene);
        S.sceneUnloaded?.Invoke(scene);
    }

    /// <summary>
    /// Setting the root is enough, since GetRootGameObjects checks the scene of parentless objects
    /// only.
    /// </summary>
    internal static void MoveToPersistent(GameObject root) => root.sceneField = S.persistent;

    /// <summary>
    /// Position among the scene's roots in live-object order, or -1 for an object that isn't one of
    /// them, such as a child.
    /// </summary>
    internal static int RootIndex(GameObject go) => Array.IndexOf(go.scene.GetRootGameObjects(), go);

    /// <summary>One world's scenes and the places it finds them.</summary>
    internal sealed class State
    {
        internal readonly List<ISceneProvider> Providers = new();
        internal readonly List<Scene> Loaded = new();
        /// <summary>
        /// Left out of Loaded, so sceneCount and GetSceneByName don't see it.
        /// </summary>
        internal readonly Scene persistent = new("DontDestroyOnLoad", "") { isLoaded = true };
        internal Scene active;
        internal Action<Scene, LoadSceneMode>? sceneLoaded;
        internal Action<Scene>? sceneUnloaded;
        internal Action<Scene, Scene>? activeSceneChanged;

        /// <param name="builtinScenes">Asked last: the scenes shipped with the application.</param>
        internal State(ISceneProvider builtinScenes)
        {
            // An empty scene that counts as loaded, so there is an active scene before the first
            // load.
            active = new Scene("Untitled", "") { isLoaded = true };
            Loaded.Add(active);
            Providers.Add(builtinScenes);
        }
    }
}
