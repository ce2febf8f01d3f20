namespace Ashgrove.Engine;

/// <summary>
/// Loads scenes by name from the registered providers. Loading a scene in single mode destroys
/// the objects of the scenes loaded before, except those kept with <c>DontDestroyOnLoad</c>.
/// </summary>
public static class SceneManager
{
    private static readonly List<ISceneProvider> Providers = new();
    private static readonly List<Scene> Loaded = new();
    private static Scene active = NewDefaultScene();
    private static Scene persistent = new("DontDestroyOnLoad", "") { isLoaded = true };

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    public static event Action<Scene>? sceneUnloaded;

    public static event Action<Scene, Scene>? activeSceneChanged;

    public static int sceneCount => Loaded.Count;

    public static Scene GetActiveScene() => active;

    public static Scene? GetSceneByName(string name) => Loaded.Find(s => s.name == name);

    public static Scene GetSceneAt(int index) => Loaded[index];

    /// <summary>The scene that holds objects kept across scene changes.</summary>
    public static Scene PersistentScene => persistent;

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || scene == persistent) return false;
        var old = active;
        active = scene;
        if (old != scene) activeSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>Adds a place to find scenes; later providers are asked first.</summary>
    public static void AddProvider(ISceneProvider provider)
    {
        if (!Providers.Contains(provider)) Providers.Insert(0, provider);
    }

    public static void RemoveProvider(ISceneProvider provider) => Providers.Remove(provider);

    public static bool HasScene(string name) => FindProvider(name) != null;

    private static ISceneProvider? FindProvider(string name)
    {
        foreach (var p in Providers)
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
            op.Complete();
        });
        return op;
    }

    private static void Load(ISceneProvider provider, string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in Loaded.ToArray()) Unload(old);
        }
        var scene = new Scene(name, name) { isLoaded = true };
        Loaded.Add(scene);
        var previous = active;
        active = scene;
        try
        {
            provider.BuildScene(name);
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{name}' failed to load: {e.Message}");
        }
        if (mode == LoadSceneMode.Additive && previous.isLoaded) active = previous;
        else if (previous != scene) activeSceneChanged?.Invoke(previous, scene);
        sceneLoaded?.Invoke(scene, mode);
    }

    public static void UnloadScene(Scene scene) => Unload(scene);

    private static void Unload(Scene scene)
    {
        foreach (var go in scene.GetRootGameObjects()) EngineLoop.DestroyNow(go);
        scene.isLoaded = false;
        Loaded.Remove(scene);
        sceneUnloaded?.Invoke(scene);
    }

    internal static void MoveToPersistent(GameObject root) => root.sceneField = persistent;

    internal static int RootIndex(GameObject go) => Array.IndexOf(go.scene.GetRootGameObjects(), go);

    internal static void Reset()
    {
        Providers.Clear();
        Loaded.Clear();
        active = NewDefaultScene();
        persistent = new Scene("DontDestroyOnLoad", "") { isLoaded = true };
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }

    private static Scene NewDefaultScene()
    {
        var s = new Scene("Untitled", "") { isLoaded = true };
        Loaded.Add(s);
        return s;
    }
}
