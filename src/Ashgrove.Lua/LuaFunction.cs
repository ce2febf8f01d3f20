using Ashgrove.Lua.Conversion;
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua;

/// <summary>
/// A held Lua function. Call/Invoke push typed arguments (no boxing) and run it through lua_pcall
/// with the traceback handler; a script error, or a first result that does not convert to the
/// result type, is logged and Invoke returns the result type's default.
/// A delegate over it: <c>Action&lt;int&gt; a = fn.Call&lt;int&gt;;</c> or <c>fn.ToDelegate&lt;T&gt;()</c>.
/// The typed Call/Invoke overloads are generated (LuaFunction.Calls.g.cs).
/// </summary>
public sealed partial class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference) : base(state, reference) { }

    /// <summary>False when the last call failed (error logged).</summary>
    public bool LastCallSucceeded { get; private set; } = true;

    private bool Begin(out IntPtr L, out int top, int argc)
    {
        L = IntPtr.Zero;
        top = 0;
        if (!State.CheckThread()) return false;
        L = State.CurrentL;
        top = lua_gettop(L);
        if (!LuaState.EnsureStack(L, top, argc + 3))
        {
            State.LogError("Lua stack overflow while calling a script function");
            return false;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, State.HandlerRef);
        PushOnto(L);
        return true;
    }

    private bool Finish(IntPtr L, int top, int argc, int results)
    {
        if (State.PCall(L, argc, results, top + 1) == LUA_OK)
        {
            LastCallSucceeded = true;
            return true;
        }
        LastCallSucceeded = false;
        State.LogTop(L);
        return false;
    }

    /// <summary>The first result as R; a value of another kind is the script's error, logged, and gives default.</summary>
    private R Result<R>(IntPtr L, int idx)
    {
        try
        {
            return LuaConv<R>.Instance.Read(State, L, idx);
        }
        catch (LuaException e)
        {
            LastCallSucceeded = false;
            State.LogError($"bad result #1 from the script function at {State.DescribeFunction(Reference)} ({e.Message})");
            return default!;
        }
    }

    /// <summary>Calls with boxed arguments; results as the shell's convention: none null, one the value, several object?[].</summary>
    public object? CallDynamic(params object?[] args)
    {
        if (!Begin(out IntPtr L, out int top, args.Length)) return null;
        try
        {
            foreach (object? a in args) LuaConv<object>.Instance.Push(State, L, a!);
            if (!Finish(L, top, args.Length, LUA_MULTRET)) return null;
            return State.ReadResults(L, top + 2, lua_gettop(L));
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>This function as a delegate (built-in Action/Func/Comparison/Predicate or a registered adapter).</summary>
    public TDelegate ToDelegate<TDelegate>() where TDelegate : Delegate
    {
        if (!State.CheckThread()) throw new InvalidOperationException(LuaState.BackgroundThreadError);
        IntPtr L = State.CurrentL;
        int top = lua_gettop(L);
        try
        {
            PushOnto(L);
            return LuaConv<TDelegate>.Instance.Read(State, L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }
}
