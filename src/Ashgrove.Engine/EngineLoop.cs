using System.Collections.Concurrent;

namespace Ashgrove.Engine;

/// <summary>
/// The world and its frame. Order of a frame: advance time; poll input; run pending Starts;
/// Update; finish scheduled work; resume routines; LateUpdate; render; resume end-of-frame
/// waits; run deferred destroys.
/// </summary>
public static class EngineLoop
{
    private static readonly List<GameObject> Objects = new();
    private static readonly List<Behaviour> Updating = new();
    private static readonly List<Behaviour> LateUpdating = new();
    private static readonly List<Behaviour> AllBehaviours = new();
    private static readonly List<Behaviour> PendingStarts = new();
    private static readonly List<(Object Target, double At)> Destroys = new();
    private static readonly List<(Object Target, double At)> DestroysDue = new();
    private static readonly ConcurrentQueue<Action> Posted = new();
    private static readonly List<Action> Scheduled = new();
    private static readonly List<Action> ScheduledRunning = new();
    // A removed hook leaves a hole while the hooks run; the holes close after the walk.
    private static readonly List<Action?> FrameEndHooks = new();
    private static readonly List<Action> ResetHooks = new();
    private static readonly Action AudioStep = Audio.AudioSystem.Step;
    private static readonly Action TweenStep = Tweening.TweenManager.Step;
    private static readonly Action UIStep = UI.UISystem.UpdateCanvases;
    private static readonly Action ParticleStep = Rendering.ParticleSystem.StepAll;
    private static readonly Action ScreenshotStep = Rendering.ScreenCapture.WritePending;
    private static int hookWalks;
    private static bool hookHoles;
    private static readonly Dictionary<Type, (bool Update, bool Late)> Overrides = new();
    private static bool dirty;

    public static int MainThreadId { get; private set; } = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public static IEngineBackend? Backend { get; set; }

    public static int ObjectCount => Objects.Count;

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> seconds of real time. The phases, in order:
    /// <list type="number">
    /// <item>time advances;</item>
    /// <item>input: the backend polls its devices and key transitions are computed;</item>
    /// <item>audio: playing sources move on by the frame's unscaled time, so a sound started in
    /// Update is first advanced in the next frame;</item>
    /// <item>pending Starts;</item>
    /// <item>Update;</item>
    /// <item>work posted from other threads and scheduled work;</item>
    /// <item>routines resume;</item>
    /// <item>LateUpdate;</item>
    /// <item>tweens step, after every script moved things, so the frame draws its own values;</item>
    /// <item>UI: canvases follow the screen, layouts and meshes rebuild (tweened UI values included);</item>
    /// <item>particles step;</item>
    /// <item>rendering;</item>
    /// <item>end-of-frame waits resume;</item>
    /// <item>deferred destroys;</item>
    /// <item>requested screenshots are written, then the frame-end hooks run.</item>
    /// </list>
    /// </summary>
    public static void RunFrame(double realDeltaSeconds)
    {
        Time.Advance(realDeltaSeconds);
        Backend?.PollInput();
        Input.EndPoll();
        Safe(AudioStep);
        RunPendingStarts();
        RunUpdate(Updating, late: false);
        RunScheduled();
        Routines.RunPhase();
        RunUpdate(LateUpdating, late: true);
        Safe(TweenStep);
        Safe(UIStep);
        Safe(ParticleStep);
        Backend?.Render();
        Routines.RunEndOfFrame();
        RunDestroys();
        Safe(ScreenshotStep);
        RunFrameEndHooks();
        if (dirty) Compact();
    }

    /// <summary>Queues work for the main thread from any thread; it runs in the next frame.</summary>
    public static void Post(Action action) => Posted.Enqueue(action);

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame, before routines resume.</summary>
    public static void Schedule(Action action) => Scheduled.Add(action);

    /// <summary>Called at the end of every frame, after deferred destroys.</summary>
    /// <summary>Hooks may be added and removed while hooks run: one added then runs from the next frame on.</summary>
    public static void AddFrameEndHook(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        FrameEndHooks.Add(hook);
    }

    /// <summary>Removes the first registration of <paramref name="hook"/>; a removed hook does not run again, even later in this frame.</summary>
    public static void RemoveFrameEndHook(Action hook)
    {
        int i = FrameEndHooks.IndexOf(hook);
        if (i < 0) return;
        if (hookWalks == 0)
        {
            FrameEndHooks.RemoveAt(i);
            return;
        }
        FrameEndHooks[i] = null;
        hookHoles = true;
    }

    private static void RunFrameEndHooks()
    {
        int count = FrameEndHooks.Count;
        hookWalks++;
        try
        {
            for (int i = 0; i < count && i < FrameEndHooks.Count; i++)
            {
                var hook = FrameEndHooks[i];
                if (hook != null) Safe(hook);
            }
        }
        finally
        {
            hookWalks--;
        }
        if (hookWalks == 0 && hookHoles)
        {
            hookHoles = false;
            FrameEndHooks.RemoveAll(h => h == null);
        }
    }


    /// <summary>Class-wide services above the engine register how they go back to their first state.</summary>
    public static void RegisterReset(Action reset)
    {
        if (!ResetHooks.Contains(reset)) ResetHooks.Add(reset);
    }

    /// <summary>Destroys every object and returns every engine service to its first state.</summary>
    public static void Reset()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        foreach (var go in Objects.ToArray())
        {
            if (!go.IsDestroyed) MarkDestroyed(go);
        }
        Objects.Clear();
        Updating.Clear();
        LateUpdating.Clear();
        AllBehaviours.Clear();
        PendingStarts.Clear();
        Destroys.Clear();
        while (Posted.TryDequeue(out _))
        {
        }
        Scheduled.Clear();
        FrameEndHooks.Clear();
        hookHoles = false;
        Backend = null;
        dirty = false;
        Routines.Reset();
        Time.Reset();
        Input.Reset();
        Application.Reset();
        Screen.Reset();
        SystemInfo.Reset();
        QualitySettings.vSyncCount = 1;
        PlayerPrefs.Reset();
        SceneManager.Reset();
        Assets.AssetSystem.Reset();
        Clipboard.Reset();
        GUI.Reset();
        Physics.Physics.Reset();
        Physics.ColliderRegistry.Reset();
        Tweening.TweenManager.Reset();
        UI.UISystem.Reset();
        UI.EventSystem.Reset();
        UI.GraphicRaycaster.Reset();
        UI.StencilMaterial.Reset();
        UI.Font.Reset();
        Rendering.RenderRegistry.Reset();
        Rendering.ParticleSystem.ResetAll();
        Rendering.SortingLayer.Reset();
        Rendering.Shader.ResetGlobals();
        Rendering.ScreenCapture.Reset();
        Audio.AudioSystem.Reset();
        Audio.AudioListener.Reset();
        // Class-wide services above the engine, in the order they registered.
        foreach (var r in ResetHooks.ToArray()) Safe(r);
    }

    public static void SendFocus(bool hasFocus)
    {
        Application.isFocused = hasFocus;
        foreach (var b in AllBehaviours.ToArray())
        {
            if (b.isActiveAndEnabled) Safe(() => b.OnApplicationFocus(hasFocus));
        }
    }

    public static void SendPause(bool paused)
    {
        foreach (var b in AllBehaviours.ToArray())
        {
            if (b.isActiveAndEnabled) Safe(() => b.OnApplicationPause(paused));
        }
    }

    internal static void BroadcastQuit()
    {
        foreach (var b in AllBehaviours.ToArray())
        {
            if (b.isActiveAndEnabled) Safe(b.OnApplicationQuit);
        }
        PlayerPrefs.Save();
    }

    internal static void Register(GameObject go)
    {
        go.sceneField ??= SceneManager.GetActiveScene();
        Objects.Add(go);
    }

    internal static void Register(Component c)
    {
        if (c is not Behaviour b) return;
        AllBehaviours.Add(b);
        var type = b.GetType();
        if (!Overrides.TryGetValue(type, out var o))
        {
            o = (Overridden(type, nameof(Behaviour.Update)), Overridden(type, nameof(Behaviour.LateUpdate)));
            Overrides[type] = o;
        }
        if (o.Update) Updating.Add(b);
        if (o.Late) LateUpdating.Add(b);
    }

    private static bool Overridden(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>Awake, then OnEnable for an enabled behaviour.</summary>
    internal static void Wake(Component c)
    {
        if (c.awoken || c.IsDestroyed) return;
        c.awoken = true;
        Safe(c.Awake);
        if (c is Behaviour b && b.enabled && !c.IsDestroyed && c.gameObjectField.activeInHierarchy) Enable(b);
    }

    internal static void Enable(Behaviour b)
    {
        if (b.enableCalled) return;
        b.enableCalled = true;
        Safe(b.OnEnable);
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            PendingStarts.Add(b);
        }
    }

    internal static void Disable(Behaviour b)
    {
        if (!b.enableCalled) return;
        b.enableCalled = false;
        Safe(b.OnDisable);
    }

    internal static void Activate(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        foreach (var c in go.components.ToArray())
        {
            if (c.IsDestroyed || !go.activeInHierarchy) continue;
            if (!c.awoken) Wake(c);
            else if (c is Behaviour b && b.enabled) Enable(b);
        }
        foreach (var child in go.transformField.children.ToArray())
        {
            if (child.gameObjectField.activeSelf) Activate(child.gameObjectField);
        }
    }

    internal static void Deactivate(GameObject go)
    {
        foreach (var c in go.components.ToArray())
        {
            if (c is Behaviour b)
            {
                b.StopAllCoroutines();
                if (b.awoken) Disable(b);
            }
        }
        foreach (var child in go.transformField.children.ToArray())
        {
            if (child.gameObjectField.activeSelf) Deactivate(child.gameObjectField);
        }
    }

    private static void RunPendingStarts()
    {
        // A Start that adds components queues theirs; they run in this same pass, after it.
        for (int i = 0; i < PendingStarts.Count; i++)
        {
            var b = PendingStarts[i];
            b.startQueued = false;
            if (b.started || b.IsDestroyed || !b.isActiveAndEnabled) continue;
            b.started = true;
            Safe(b.Start);
        }
        PendingStarts.Clear();
    }

    private static void RunUpdate(List<Behaviour> list, bool late)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.started || b.IsDestroyed || !b.enabled || !b.gameObjectField.activeInHierarchy) continue;
            try
            {
                if (late) b.LateUpdate();
                else b.Update();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static void RunScheduled()
    {
        while (Posted.TryDequeue(out var posted)) Safe(posted);
        if (Scheduled.Count == 0) return;
        ScheduledRunning.AddRange(Scheduled);
        Scheduled.Clear();
        foreach (var a in ScheduledRunning) Safe(a);
        ScheduledRunning.Clear();
    }

    internal static void QueueDestroy(Object target, float delay)
    {
        if (delay <= 0) target.IsDestroyPending = true;
        Destroys.Add((target, Time.timeAsDouble + Math.Max(0, delay)));
    }

    private static void RunDestroys()
    {
        if (Destroys.Count == 0) return;
        double now = Time.timeAsDouble;
        for (int i = Destroys.Count - 1; i >= 0; i--)
        {
            if (Destroys[i].At <= now)
            {
                DestroysDue.Add(Destroys[i]);
                Destroys.RemoveAt(i);
            }
        }
        for (int i = DestroysDue.Count - 1; i >= 0; i--) DestroyNow(DestroysDue[i].Target);
        DestroysDue.Clear();
    }

    internal static void DestroyNow(Object target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                Log.Error($"Can't destroy Transform component of '{t.name}'. If you want to destroy the game object, please call 'Destroy' on the game object instead.");
                t.IsDestroyPending = false;
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                target.IsDestroyed = true;
                target.IsDestroyPending = false;
                break;
        }
    }

    private static void DestroyObject(GameObject go)
    {
        if (go.activeInHierarchy) Deactivate(go);
        CallOnDestroy(go);
        go.transformField.parentField?.children.Remove(go.transformField);
        go.transformField.parentField = null;
        MarkDestroyed(go);
        dirty = true;
    }

    private static void CallOnDestroy(GameObject go)
    {
        foreach (var child in go.transformField.children.ToArray()) CallOnDestroy(child.gameObjectField);
        foreach (var c in go.components.ToArray())
        {
            if (c is Behaviour b) b.StopAllCoroutines();
            if (c.awoken && !c.IsDestroyed) Safe(c.OnDestroy);
        }
    }

    private static void MarkDestroyed(GameObject go)
    {
        foreach (var child in go.transformField.children) MarkDestroyed(child.gameObjectField);
        foreach (var c in go.components)
        {
            c.IsDestroyed = true;
            c.IsDestroyPending = false;
        }
        go.IsDestroyed = true;
        go.IsDestroyPending = false;
    }

    private static void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            b.StopAllCoroutines();
            if (b.awoken) Disable(b);
        }
        if (c.awoken) Safe(c.OnDestroy);
        c.IsDestroyed = true;
        c.IsDestroyPending = false;
        c.gameObjectField.components.Remove(c);
        dirty = true;
    }

    private static void Compact()
    {
        dirty = false;
        Objects.RemoveAll(o => o.IsDestroyed);
        Updating.RemoveAll(b => b.IsDestroyed);
        LateUpdating.RemoveAll(b => b.IsDestroyed);
        AllBehaviours.RemoveAll(b => b.IsDestroyed);
    }

    internal static IEnumerable<GameObject> LiveObjects()
    {
        for (int i = 0; i < Objects.Count; i++)
        {
            if (!Objects[i].IsDestroyed) yield return Objects[i];
        }
    }

    internal static GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            bool anchored = nameOrPath.StartsWith('/');
            var parts = nameOrPath.Trim('/').Split('/', 2);
            foreach (var go in LiveObjects())
            {
                if (go.name != parts[0] || !go.activeInHierarchy) continue;
                if (anchored && go.transformField.parentField != null) continue;
                var t = parts.Length > 1 ? go.transformField.Find(parts[1]) : go.transformField;
                if (t != null && t.gameObjectField.activeInHierarchy) return t.gameObjectField;
            }
            return null;
        }
        foreach (var go in LiveObjects())
        {
            if (go.name == nameOrPath && go.activeInHierarchy) return go;
        }
        return null;
    }

    internal static GameObject? FindWithTag(string tag)
    {
        foreach (var go in LiveObjects())
        {
            if (go.tag == tag && go.activeInHierarchy) return go;
        }
        return null;
    }

    internal static T? FindObjectOfType<T>() where T : Object
    {
        foreach (var go in LiveObjects())
        {
            if (!go.activeInHierarchy) continue;
            if (go is T g) return g;
            foreach (var c in go.components)
            {
                if (c is T t && !c.IsDestroyed && (c is not Behaviour b || b.enabled)) return t;
            }
        }
        return null;
    }

    internal static T[] FindObjectsOfType<T>() where T : Object
    {
        var list = new List<T>();
        foreach (var go in LiveObjects())
        {
            if (!go.activeInHierarchy) continue;
            if (go is T g) list.Add(g);
            foreach (var c in go.components)
            {
                if (c is T t && !c.IsDestroyed) list.Add(t);
            }
        }
        return list.ToArray();
    }

    internal static void Safe(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
