using System.Collections.Concurrent;
using Ashgrove.Engine.Audio;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine;

/// <summary>
/// The engine's state for one host: its objects and the frame's lists, clocks, input, screen,
/// application facts, scenes, preferences and the services the host plugs in. The static
/// facades that scripts and the shell see (<see cref="Time"/>, <see cref="Screen"/>,
/// <see cref="Application"/>, <see cref="SceneManager"/>, <see cref="Input"/>,
/// <see cref="PlayerPrefs"/>, …) read the current world. A host begins one with
/// <see cref="Begin"/>; a test begins a fresh one each.
/// </summary>
public sealed class EngineWorld
{
    // Class-wide services above the engine, returned to their first state whenever a world begins.
    private static readonly List<Action> ResetHooks = new();
    private static EngineWorld current = new(null);

    internal readonly List<GameObject> Objects = new();
    internal readonly List<Behaviour> Updating = new();
    internal readonly List<Behaviour> LateUpdating = new();
    internal readonly List<Behaviour> AllBehaviours = new();
    internal readonly List<Behaviour> PendingStarts = new();
    internal readonly List<(EngineObject Target, double At)> Destroys = new();
    internal readonly List<(EngineObject Target, double At)> DestroysDue = new();
    internal readonly ConcurrentQueue<Action> Posted = new();
    internal readonly List<Action> Scheduled = new();
    internal readonly List<Action> ScheduledRunning = new();
    // A removed hook leaves a hole while the hooks run; the holes close after the walk.
    internal readonly List<Action?> FrameEndHooks = new();
    internal int hookWalks;
    internal bool hookHoles;
    internal bool dirty;

    internal readonly Time.State time = new();
    internal readonly Screen.State screen = new();
    internal readonly Application.State application = new();
    internal readonly SystemInfo.State system = new();
    internal readonly Input.State input = new();
    internal readonly Assets.BuiltinResources builtin;
    // The unload of unused assets waiting for its frame, which later calls share.
    internal AsyncOperation? pendingUnload;
    internal readonly SceneManager.State scenes;
    internal readonly Assets.AssetBundle.State bundles = new();
    internal readonly PlayerPrefs.State prefs = new();
    internal readonly Routines.State routines = new();
    internal readonly Clipboard.State clipboard = new();
    internal readonly ScreenCapture.State capture = new();
    internal readonly AudioSystem.State audio = new();
    internal readonly Font.State fonts = new();
    internal readonly UISystem.State ui = new();
    internal readonly EventSystem.State events = new();
    internal readonly List<GraphicRaycaster> raycasters = new();
    internal readonly StencilMaterial.State stencils = new();
    internal readonly GUI.State gui = new();
    internal readonly Tweening.TweenManager.State tweens = new();
    internal readonly RenderRegistry.State render = new();
    internal readonly List<ParticleSystem> particles = new();
    internal readonly Shader.State shaderGlobals = new();
    internal readonly List<Physics.Collider> colliders = new();
    internal readonly AudioListener.State listener = new();
    internal bool queriesHitTriggers = true;
    internal uint particleSeed = 0x9E3779B9;
    internal int vSyncCount = 1;
    // A call-depth marker, not state: set only while this thread runs the error handlers.
    [ThreadStatic]
    private static bool announcingError;

    private EngineWorld(EngineServices? services)
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        builtin = new Assets.BuiltinResources();
        scenes = new SceneManager.State(new Assets.BuiltinSceneProvider(builtin));
        if (services != null) Use(services);
    }

    /// <summary>The world of the running host.</summary>
    public static EngineWorld Current => current;

    /// <summary>The thread that began the world: the only one that may touch its objects.</summary>
    public int MainThreadId { get; }

    /// <summary>Input polling and drawing; null in headless runs.</summary>
    public IEngineBackend? Backend { get; internal set; }

    /// <summary>
    /// Raised for every error that was caught and logged while this world ran (components,
    /// routines, posted work, scripts), on the thread that caught it. An error inside a handler
    /// is logged, never announced again.
    /// </summary>
    public event Action<CaughtError>? ErrorCaught;

    internal void AnnounceError(CaughtError error)
    {
        var handlers = ErrorCaught;
        if (handlers == null || announcingError) return;
        announcingError = true;
        try
        {
            handlers(error);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            announcingError = false;
        }
    }

    /// <summary>
    /// Plugs the services that <paramref name="services"/> gives into this world (a window opened
    /// after the world began); the ones it leaves null stay as they are.
    /// </summary>
    public void Use(EngineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (services.Backend != null) Backend = services.Backend;
        if (services.Clipboard != null) clipboard.backend = services.Clipboard;
        if (services.ScreenCapture != null) capture.backend = services.ScreenCapture;
        if (services.Fonts != null)
        {
            fonts.metricsOverride = services.Fonts;
            Font.FontsChanged();
        }
        if (services.Audio != null)
        {
            if (ReferenceEquals(this, current)) AudioSystem.backend = services.Audio;
            else audio.backendValue = services.Audio;
        }
    }

    /// <summary>
    /// Ends the current world (references to its objects read as destroyed, work posted to it is
    /// dropped) and makes a fresh one from <paramref name="services"/> current, on the calling
    /// thread; every class-wide service registered with <see cref="RegisterReset"/> goes back
    /// to its first state.
    /// </summary>
    public static EngineWorld Begin(EngineServices? services = null)
    {
        EngineLoop.EndWorld(current);
        AudioSystem.End(current.audio);
        Assets.AssetBundle.End(current.bundles);
        var world = new EngineWorld(services);
        current = world;
        ResetProcessWide();
        foreach (var r in ResetHooks.ToArray()) EngineLoop.Safe(r, CaughtErrorKind.Engine);
        return world;
    }

    /// <summary>From the main thread: runs <paramref name="action"/> in a later frame of this world than <paramref name="startFrame"/>.</summary>
    internal void RunAfter(int startFrame, Action action)
    {
        void Step()
        {
            if (time.frameCount <= startFrame) Scheduled.Add(Step);
            else action();
        }
        Scheduled.Add(Step);
    }

    /// <summary>
    /// From any thread: hands <paramref name="action"/> to this world's main thread, in a later
    /// frame than <paramref name="startFrame"/>. A world that ended runs no more frames, so work
    /// that finishes after its test is dropped with it.
    /// </summary>
    internal void PostAfter(int startFrame, Action action) => Posted.Enqueue(() =>
    {
        if (time.frameCount <= startFrame) RunAfter(startFrame, action);
        else action();
    });

    internal static void RegisterReset(Action reset)
    {
        if (!ResetHooks.Contains(reset)) ResetHooks.Add(reset);
    }

    // What the engine still keeps process-wide goes back to its first state with every new world.
    private static void ResetProcessWide()
    {
        SortingLayer.Reset();
    }
}
