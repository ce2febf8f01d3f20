using Ashgrove.Lua.Conversion;
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua;

/// <summary>
/// The arguments and results of a raw bound function (one that takes or returns any number of
/// values). Arguments are 1-based; return the number of values pushed.
/// </summary>
public readonly struct LuaCallContext
{
    private readonly IntPtr _L;

    internal LuaCallContext(LuaState state, IntPtr L)
    {
        State = state;
        _L = L;
    }

    public LuaState State { get; }

    public int ArgCount => lua_gettop(_L);

    // A value the registry holds under a reference, pushed as one result.
    internal int PushRegistryValue(int reference)
    {
        lua_checkstack(_L, 1);
        lua_rawgeti(_L, LUA_REGISTRYINDEX, reference);
        return 1;
    }

    public LuaType TypeOf(int arg) => (LuaType)lua_type(_L, arg);

    /// <summary>Argument converted to T; a mismatch becomes a script error naming the argument.</summary>
    public T Get<T>(int arg) => LuaConv<T>.Instance.Read(State, _L, arg);

    /// <summary>Whether the argument could be read as T.</summary>
    public bool Is<T>(int arg) => LuaConv<T>.Instance.Score(State, _L, arg) >= 0;

    public void Push<T>(T value)
    {
        if (!LuaState.EnsureStack(_L, 2)) throw new LuaException("Lua stack overflow");
        LuaConv<T>.Instance.Push(State, _L, value);
    }
}
