using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua;

/// <summary>
/// A Lua value held in the registry. Dispose releases it at once; a dropped reference is queued
/// by its finalizer (which never touches the state) and released by <see cref="LuaState.ReleasePendingRefs"/>.
/// </summary>
public class LuaRef : IDisposable
{
    private int _ref;

    internal LuaRef(LuaState state, int reference)
    {
        State = state;
        _ref = reference;
    }

    public LuaState State { get; }

    public bool IsDisposed => _ref == LUA_NOREF;

    internal int Reference => _ref;

    public LuaType Type
    {
        get
        {
            if (!State.CheckThread() || IsDisposed) return LuaType.None;
            IntPtr L = State.CurrentL;
            int t = lua_rawgeti(L, LUA_REGISTRYINDEX, _ref);
            lua_settop(L, -2);
            return (LuaType)t;
        }
    }

    internal void PushOnto(IntPtr L)
    {
        if (IsDisposed) throw new ObjectDisposedException(GetType().Name);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _ref);
    }

    /// <summary>The value converted to T.</summary>
    public T As<T>()
    {
        if (!State.CheckThread()) return default!;
        IntPtr L = State.CurrentL;
        int top = lua_gettop(L);
        try
        {
            PushOnto(L);
            return Conversion.LuaConv<T>.Instance.Read(State, L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    public void Dispose()
    {
        int r = Interlocked.Exchange(ref _ref, LUA_NOREF);
        if (r > 0) State.ReleaseRef(r);
        GC.SuppressFinalize(this);
    }

    ~LuaRef()
    {
        int r = _ref;
        if (r > 0) State.QueueRelease(r);
    }
}
