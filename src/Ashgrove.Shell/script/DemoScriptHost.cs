using System.Runtime.CompilerServices;
using Ashgrove.Engine;
using Ashgrove.Engine.Documents;
using Ashgrove.Shell.Audio;
using Ashgrove.Shell.Battle;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Publisher;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Script;

/// <summary>
/// Runs one script module in a scene that is opened without the game's root component (a demo or
/// tool scene started by name): brings up what the root would have (the resource system from the
/// built-in manifest, the effect and sound containers), starts a script runtime of its own, sets
/// the global <c>host</c> to this object and runs <see cref="module"/> with its <c>main</c>.
/// Without the root, crash reporting is started here too. When the game's root is present its
/// resource system and containers are used as they are.
/// </summary>
public sealed class DemoScriptHost : Behaviour
{
    /// <summary>The module to run, named as scripts require it ("demo/battle_demo").</summary>
    public string module = "";

    // Lives as long as the process, like the game's own runtime: scene objects made by the module
    // keep script functions that may still be called while the scene is torn down.
    private LuaServer? lua;

    /// <summary>The runtime this host started, once started.</summary>
    public LuaServer? Lua => lua;

    // Without the game's root nothing else runs what the plugins hand to the main thread.
    private bool drainsMainThreadQueue;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(module))
        {
            Log.Error($"DemoScriptHost on '{name}': no module to run");
            return;
        }
        if (EngineObject.FindObjectOfType<Game>() == null)
        {
            XRes.Initialize(false);
            if (EffectManager.Instance.objectContainer == null) EffectManager.Instance.objectContainer = MakeContainer("Effects");
            if (AudioManager.Instance.objectContainer == null) AudioManager.Instance.objectContainer = MakeContainer("Sounds");
            drainsMainThreadQueue = true;
            // A demo's errors are reported like the game's, when the host installed a reporter.
            if (PublisherServices.CrashReporter != null) GameSDK.InitVantle(false);
        }
        lua = new LuaServer();
        lua.SetLoader(Game.LuasLoader);
        lua.Start(null, () =>
        {
            lua.State.SetGlobal("host", gameObject);
            CameraShakeGUIPanelLua.Register(lua.State);
            lua.StartEntryModule(module);
        });
    }

    protected override void Update()
    {
        if (drainsMainThreadQueue) CallbackHelp.DoAction();
    }

    // Kept across scene changes like the pooled objects that are parented under it.
    private Transform MakeContainer(string containerName)
    {
        var go = new GameObject(containerName);
        EngineObject.DontDestroyOnLoad(go);
        return go.transform;
    }

#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterType() => TypeRegistry.Register<DemoScriptHost>(nameof(DemoScriptHost));
}
