namespace Ashgrove.Engine;

/// <summary>
/// The frame of the current engine world, every phase called by name from <see cref="RunFrame"/>,
/// and the life cycle of its objects; the queries over them are in EngineLoop.Find.cs.
/// </summary>
public static partial class EngineLoop
{
    private static readonly Action AudioStep = Audio.AudioSystem.Step;
    private static readonly Action TweenStep = Tweening.TweenManager.Step;
    private static readonly Action UIStep = UI.UISystem.UpdateCanvases;
    private static readonly Action ParticleStep = Rendering.ParticleSystem.StepAll;
    private static readonly Action GUIStep = GUI.RunPass;
    private static readonly Action ScreenshotStep = Rendering.ScreenCapture.WritePending;
    private static readonly Dictionary<Type, (bool Update, bool Late, bool GUI)> Overrides = new();

    private static EngineWorld W => EngineWorld.Current;

    public static int MainThreadId => W.MainThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == W.MainThreadId;

    /// <summary>The current world's input and drawing; null in headless runs.</summary>
    public static IEngineBackend? Backend
    {
        get => W.Backend;
        set => W.Backend = value;
    }

    public static int ObjectCount => W.Objects.Count;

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
    /// <item>immediate-mode GUI: OnGUI of every behaviour that draws GUI, once per event made
    /// from this frame's input and once to repaint, so the frame draws what it handled;</item>
    /// <item>rendering (the world, the canvases, then the immediate-mode GUI);</item>
    /// <item>end-of-frame waits resume;</item>
    /// <item>deferred destroys;</item>
    /// <item>requested screenshots are written, then the frame-end hooks run.</item>
    /// </list>
    /// </summary>
    public static void RunFrame(double realDeltaSeconds)
    {
        Time.Advance(realDeltaSeconds);
        W.Backend?.PollInput();
        Input.EndPoll();
        Safe(AudioStep, CaughtErrorKind.Engine);
        RunPendingStarts();
        RunUpdate(W.Updating, late: false);
        RunScheduled();
        Routines.RunPhase();
        RunUpdate(W.LateUpdating, late: true);
        Safe(TweenStep, CaughtErrorKind.Engine);
        Safe(UIStep, CaughtErrorKind.Engine);
        Safe(ParticleStep, CaughtErrorKind.Engine);
        Safe(GUIStep, CaughtErrorKind.Engine);
        W.Backend?.Render();
        Routines.RunEndOfFrame();
        RunDestroys();
        Safe(ScreenshotStep, CaughtErrorKind.Engine);
        RunFrameEndHooks();
        if (W.dirty) Compact();
    }

    /// <summary>Hands an error that was caught (and already logged) to the world's <see cref="EngineWorld.ErrorCaught"/> handlers.</summary>
    public static void ReportCaught(CaughtError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        W.AnnounceError(error);
    }

    /// <summary>Logs an exception that was caught where the game goes on, and announces it.</summary>
    public static void Caught(CaughtErrorKind kind, Exception error)
    {
        Log.Exception(error);
        W.AnnounceError(CaughtError.FromException(kind, error));
    }

    /// <summary>Queues work for the main thread from any thread; it runs in the next frame.</summary>
    public static void Post(Action action) => W.Posted.Enqueue(action);

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame, before routines resume.</summary>
    public static void Schedule(Action action) => W.Scheduled.Add(action);

    /// <summary>
    /// Called at the end of every frame, after deferred destroys. Hooks may be added and removed
    /// while hooks run: one added then runs from the next frame on.
    /// </summary>
    public static void AddFrameEndHook(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        W.FrameEndHooks.Add(hook);
    }

    /// <summary>Removes the first registration of <paramref name="hook"/>; a removed hook does not run again, even later in this frame.</summary>
    public static void RemoveFrameEndHook(Action hook)
    {
        int i = W.FrameEndHooks.IndexOf(hook);
        if (i < 0) return;
        if (W.hookWalks == 0)
        {
            W.FrameEndHooks.RemoveAt(i);
            return;
        }
        W.FrameEndHooks[i] = null;
        W.hookHoles = true;
    }

    private static void RunFrameEndHooks()
    {
        // A hook may begin a new world; this walk stays on the world it started in.
        var w = W;
        var hooks = w.FrameEndHooks;
        int count = hooks.Count;
        w.hookWalks++;
        try
        {
            for (int i = 0; i < count && i < hooks.Count; i++)
            {
                var hook = hooks[i];
                if (hook != null) Safe(hook, CaughtErrorKind.Posted);
            }
        }
        finally
        {
            w.hookWalks--;
        }
        if (w.hookWalks == 0 && w.hookHoles)
        {
            w.hookHoles = false;
            hooks.RemoveAll(h => h == null);
        }
    }

    /// <summary>Class-wide services above the engine register how they go back to their first state when a world begins.</summary>
    public static void RegisterReset(Action reset) => EngineWorld.RegisterReset(reset);

    /// <summary>
    /// Ends the current world (its objects read as destroyed) and begins a fresh one without
    /// services; every class-wide service goes back to its first state.
    /// </summary>
    public static void Reset() => EngineWorld.Begin();

    /// <summary>Marks every object of an ended world destroyed, without callbacks, so that references kept past it read as missing.</summary>
    internal static void EndWorld(EngineWorld world)
    {
        foreach (var go in world.Objects.ToArray())
        {
            if (!go.IsDestroyed) MarkDestroyed(go);
        }
    }

    public static void SendFocus(bool hasFocus)
    {
        Application.isFocused = hasFocus;
        foreach (var b in W.AllBehaviours.ToArray())
        {
            if (b.isActiveAndEnabled) Safe(() => b.OnApplicationFocus(hasFocus), CaughtErrorKind.Component);
        }
    }

    public static void SendPause(bool paused)
    {
        foreach (var b in W.AllBehaviours.ToArray())
        {
            if (b.isActiveAndEnabled) Safe(() => b.OnApplicationPause(paused), CaughtErrorKind.Component);
        }
    }

    internal static void BroadcastQuit()
    {
        foreach (var b in W.AllBehaviours.ToArray())
        {
            if (b.isActiveAndEnabled) Safe(b.OnApplicationQuit, CaughtErrorKind.Component);
        }
        PlayerPrefs.Save();
    }

    internal static void Register(GameObject go)
    {
        go.sceneField ??= SceneManager.GetActiveScene();
        W.Objects.Add(go);
    }

    internal static void Register(Component c)
    {
        if (c is not Behaviour b) return;
        W.AllBehaviours.Add(b);
        var type = b.GetType();
        if (!Overrides.TryGetValue(type, out var o))
        {
            o = (Overridden(type, nameof(Behaviour.Update), typeof(Behaviour)), Overridden(type, nameof(Behaviour.LateUpdate), typeof(Behaviour)),
                Overridden(type, "OnGUI", typeof(MonoBehaviour)));
            Overrides[type] = o;
        }
        if (o.Update) W.Updating.Add(b);
        if (o.Late) W.LateUpdating.Add(b);
        if (o.GUI) GUI.Register((MonoBehaviour)b);
    }

    // Whether a class between the type and declaredIn declares the method again: the generated
    // tables list every class's own methods.
    private static bool Overridden(Type type, string method, Type declaredIn)
    {
        if (!declaredIn.IsAssignableFrom(type)) return false;
        for (var t = type; t != null && t != declaredIn; t = t.BaseType)
        {
            if (Tables.EngineTypes.Find(t)?.Messages.Any(m => m.Name == method && m.Parameter == null) == true) return true;
        }
        return false;
    }

    /// <summary>Awake, then OnEnable for an enabled behaviour.</summary>
    internal static void Wake(Component c)
    {
        if (c.awoken || c.IsDestroyed) return;
        c.awoken = true;
        Safe(c.Awake, CaughtErrorKind.Component);
        if (c is Behaviour b && b.enabled && !c.IsDestroyed && c.gameObjectField.activeInHierarchy) Enable(b);
    }

    internal static void Enable(Behaviour b)
    {
        if (b.enableCalled) return;
        b.enableCalled = true;
        Safe(b.OnEnable, CaughtErrorKind.Component);
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            W.PendingStarts.Add(b);
        }
    }

    internal static void Disable(Behaviour b)
    {
        if (!b.enableCalled) return;
        b.enableCalled = false;
        Safe(b.OnDisable, CaughtErrorKind.Component);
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
        for (int i = 0; i < W.PendingStarts.Count; i++)
        {
            var b = W.PendingStarts[i];
            b.startQueued = false;
            if (b.started || b.IsDestroyed || !b.isActiveAndEnabled) continue;
            b.started = true;
            Safe(b.Start, CaughtErrorKind.Component);
        }
        W.PendingStarts.Clear();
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
                Caught(CaughtErrorKind.Component, e);
            }
        }
    }

    private static void RunScheduled()
    {
        while (W.Posted.TryDequeue(out var posted)) Safe(posted, CaughtErrorKind.Posted);
        if (W.Scheduled.Count == 0) return;
        W.ScheduledRunning.AddRange(W.Scheduled);
        W.Scheduled.Clear();
        foreach (var a in W.ScheduledRunning) Safe(a, CaughtErrorKind.Posted);
        W.ScheduledRunning.Clear();
    }

    internal static void QueueDestroy(EngineObject target, float delay)
    {
        if (delay <= 0) target.IsDestroyPending = true;
        W.Destroys.Add((target, Time.timeAsDouble + Math.Max(0, delay)));
    }

    private static void RunDestroys()
    {
        if (W.Destroys.Count == 0) return;
        double now = Time.timeAsDouble;
        for (int i = W.Destroys.Count - 1; i >= 0; i--)
        {
            if (W.Destroys[i].At <= now)
            {
                W.DestroysDue.Add(W.Destroys[i]);
                W.Destroys.RemoveAt(i);
            }
        }
        for (int i = W.DestroysDue.Count - 1; i >= 0; i--) DestroyNow(W.DestroysDue[i].Target);
        W.DestroysDue.Clear();
    }

    internal static void DestroyNow(EngineObject target)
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
        W.dirty = true;
    }

    private static void CallOnDestroy(GameObject go)
    {
        foreach (var child in go.transformField.children.ToArray()) CallOnDestroy(child.gameObjectField);
        foreach (var c in go.components.ToArray())
        {
            if (c is Behaviour b) b.StopAllCoroutines();
            if (c.awoken && !c.IsDestroyed) Safe(c.OnDestroy, CaughtErrorKind.Component);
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
        if (c.awoken) Safe(c.OnDestroy, CaughtErrorKind.Component);
        c.IsDestroyed = true;
        c.IsDestroyPending = false;
        c.gameObjectField.components.Remove(c);
        W.dirty = true;
    }

    private static void Compact()
    {
        W.dirty = false;
        W.Objects.RemoveAll(o => o.IsDestroyed);
        W.Updating.RemoveAll(b => b.IsDestroyed);
        W.LateUpdating.RemoveAll(b => b.IsDestroyed);
        W.AllBehaviours.RemoveAll(b => b.IsDestroyed);
    }

    internal static void Safe(Action a, CaughtErrorKind kind)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Caught(kind, e);
        }
    }
}
