using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script;

/// <summary>
/// The script runtime of the process: one main Lua state, used on the main thread only (the state
/// itself refuses and logs calls from other threads). It takes every module from one loader,
/// registers the script-visible classes and starts the entry module.
/// </summary>
public sealed class LuaServer : IDisposable
{
    public const string EntryModule = "auto_update";
    public const string EntryFunction = "main";

    // Without a progress callback everything registers at once; with one, this many per frame.
    private const int RegistrationsPerFrame = 16;

    private readonly Action releaseHook;
    private LuaFileLoader loader = (string fn, ref string _) => LuaFilePicker.Load(fn);
    private Action<LuaState>[]? pending;
    private int pendingNext;
    private Action<float>? pendingProgress;
    private Action? pendingDone;
    private Action? stepHook;

    public LuaServer()
    {
        if (!EngineLoop.IsMainThread) throw new InvalidOperationException("the script runtime is created on the main thread");
        State = new LuaState { LogError = ScriptError.Report };
        // Destroyed engine objects read as missing in scripts.
        State.SetAliveCheck<EngineObject>(EngineObject.IsAlive);
        State.SetModuleLoader(LoadModule);
        releaseHook = State.ReleasePendingRefs;
        EngineLoop.AddFrameEndHook(releaseHook);
    }

    public LuaState State { get; }

    /// <summary>True once every class of the registration lists is registered.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Where every module comes from (the entry module and each require); there is no other search path.</summary>
    public void SetLoader(LuaFileLoader moduleLoader)
    {
        ArgumentNullException.ThrowIfNull(moduleLoader);
        loader = moduleLoader;
    }

    /// <summary>
    /// Registers every class of the registration lists, in list order, then calls
    /// <paramref name="completed"/>. Without <paramref name="progress"/> this happens inside the
    /// call; with it the work is spread over frames and progress reported from 0 to 1.
    /// </summary>
    public void Start(Action<float>? progress, Action? completed)
    {
        var all = LuaBinder.All().ToArray();
        if (progress == null)
        {
            foreach (var register in all) RegisterOne(register);
            Finish(completed);
            return;
        }
        pending = all;
        pendingNext = 0;
        pendingProgress = progress;
        pendingDone = completed;
        stepHook = StepRegistration;
        EngineLoop.AddFrameEndHook(stepHook);
        progress(0f);
    }

    /// <summary>The start-up globals, all true; a non-empty channel name adds a global of that name.</summary>
    public void SetStartupGlobals(string channelName)
    {
        State.SetGlobal("_OPEN_AUTOUPDATE", true);
        State.SetGlobal("_ANDROID", true);
        State.SetGlobal("_PUBLISH", true);
        State.SetGlobal("_KESTRANE", true);
        if (!string.IsNullOrEmpty(channelName)) State.SetGlobal(channelName, true);
    }

    /// <summary>
    /// Loads the module through the loader, runs it, then calls its global <see cref="EntryFunction"/>
    /// when that is a function, also after the chunk failed part-way (what it defined before the
    /// error stays defined, and the caller carries on). Script errors are logged with a traceback;
    /// nothing is thrown.
    /// </summary>
    public void StartEntryModule(string name = EntryModule)
    {
        var bytes = LoadModule(name);
        if (bytes == null)
        {
            Log.Error($"Can't find {name}");
            return;
        }
        using (var chunk = State.LoadBuffer(bytes, name))
        {
            if (chunk == null) return;
            chunk.Call();
        }
        if (State.GetGlobal<object>(EntryFunction) is not LuaRef main) return;
        using (main)
        {
            if (main is LuaFunction f) f.Call();
        }
    }

    public void Dispose()
    {
        EngineLoop.RemoveFrameEndHook(releaseHook);
        if (stepHook != null) EngineLoop.RemoveFrameEndHook(stepHook);
        State.Dispose();
    }

    private byte[]? LoadModule(string name)
    {
        string absolute = name;
        return loader(name, ref absolute);
    }

    private void RegisterOne(Action<LuaState> register)
    {
        try
        {
            register(State);
        }
        catch (Exception e)
        {
            // One broken registration must not keep the game from starting.
            Log.Exception(e);
        }
    }

    private void StepRegistration()
    {
        if (pending == null) return;
        int end = Math.Min(pending.Length, pendingNext + RegistrationsPerFrame);
        for (; pendingNext < end; pendingNext++) RegisterOne(pending[pendingNext]);
        pendingProgress?.Invoke(pending.Length == 0 ? 1f : (float)pendingNext / pending.Length);
        if (pendingNext < pending.Length) return;
        pending = null;
        EngineLoop.RemoveFrameEndHook(stepHook!);
        stepHook = null;
        Finish(pendingDone);
    }

    private void Finish(Action? completed)
    {
        IsReady = true;
        completed?.Invoke();
    }
}
