using Ashgrove.Lua.Conversion;
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua;

/// <summary>
/// A Lua thread (coroutine) stepped from C#: Resume runs it to its next yield or its end; the
/// values it yielded or returned stay readable until the next resume.
/// </summary>
public sealed class LuaThread : LuaRef
{
    private readonly IntPtr _co;
    private bool _running;

    internal LuaThread(LuaState state, int reference, IntPtr co, bool started = false) : base(state, reference)
    {
        _co = co;
        Status = started ? (lua_status(co) == LUA_YIELD ? LuaThreadStatus.Suspended : LuaThreadStatus.Finished) : LuaThreadStatus.NotStarted;
    }

    public LuaThreadStatus Status { get; private set; }

    /// <summary>True while it can be resumed.</summary>
    public bool IsAlive => Status is LuaThreadStatus.NotStarted or LuaThreadStatus.Suspended;

    /// <summary>How many values the last resume produced (yielded or returned).</summary>
    public int ResultCount { get; private set; }

    /// <summary>Value i (1-based) of the last resume.</summary>
    public T GetResult<T>(int i)
    {
        if (!State.CheckThread() || i < 1 || i > ResultCount) return default!;
        return LuaConv<T>.Instance.Read(State, _co, i);
    }

    /// <summary>The last resume's values: none null, one the value, several object?[].</summary>
    public object? Result => State.CheckThread() && ResultCount > 0 ? State.ReadResults(_co, 1, ResultCount) : null;

    public LuaThreadStatus Resume() => Prepare() ? Run(0) : Status;

    public LuaThreadStatus Resume<A1>(A1 a1)
    {
        if (!Prepare()) return Status;
        LuaConv<A1>.Instance.Push(State, _co, a1);
        return Run(1);
    }

    public LuaThreadStatus Resume<A1, A2>(A1 a1, A2 a2)
    {
        if (!Prepare()) return Status;
        LuaConv<A1>.Instance.Push(State, _co, a1);
        LuaConv<A2>.Instance.Push(State, _co, a2);
        return Run(2);
    }

    public LuaThreadStatus Resume<A1, A2, A3>(A1 a1, A2 a2, A3 a3)
    {
        if (!Prepare()) return Status;
        LuaConv<A1>.Instance.Push(State, _co, a1);
        LuaConv<A2>.Instance.Push(State, _co, a2);
        LuaConv<A3>.Instance.Push(State, _co, a3);
        return Run(3);
    }

    private bool Prepare()
    {
        if (!State.CheckThread() || IsDisposed) return false;
        if (!IsAlive) return false;
        if (_running)
        {
            State.LogError("cannot resume a running Lua thread");
            return false;
        }
        // Drop what the last yield handed over; a fresh thread keeps its function.
        if (Status == LuaThreadStatus.Suspended) lua_settop(_co, 0);
        ResultCount = 0;
        lua_checkstack(_co, 8);
        return true;
    }

    private LuaThreadStatus Run(int argc)
    {
        _running = true;
        int status;
        try
        {
            State.Gc.Release(State.CurrentL);
            status = lua_resume(_co, State.CurrentL, argc);
        }
        finally
        {
            _running = false;
        }
        if (status == LUA_YIELD)
        {
            Status = LuaThreadStatus.Suspended;
            ResultCount = lua_gettop(_co);
        }
        else if (status == LUA_OK)
        {
            Status = LuaThreadStatus.Finished;
            ResultCount = lua_gettop(_co);
        }
        else
        {
            Status = LuaThreadStatus.Failed;
            ResultCount = 0;
            State.LogThreadError(_co, Reference);
            lua_settop(_co, 0);
        }
        return Status;
    }
}
