using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua.Binding;

/// <summary>
/// The native entry points. None of them raises a Lua error: a failure returns the state's error
/// marker and a message, and the Lua trampoline around the closure raises it with error(). The
/// collector hold a callback took while pushing ends before control goes back to Lua.
/// </summary>
internal static unsafe class LuaDispatch
{
    public static delegate* unmanaged[Cdecl]<IntPtr, int> CallPtr => &Call;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Call(IntPtr L)
    {
        LuaState? s = null;
        LuaCallable? c = null;
        bool nested = false;
        int results;
        try
        {
            s = LuaState.FromL(L);
            // Called by a collector step inside C#'s own push (a finalizer): that hold is not ours.
            nested = s.Gc.IsHeld;
            int id = (int)lua_tointegerx(L, lua_upvalueindex(1), null);
            c = s.Callables[id];
            IntPtr previous = s.CurrentL;
            s.CurrentL = L;
            try
            {
                results = c.Invoke(s, L);
            }
            finally
            {
                s.CurrentL = previous;
            }
        }
        catch (Exception e)
        {
            results = Fail(L, s, Describe(c, e));
        }
        if (s != null && !nested && s.Gc.IsHeld) Release(s, L);
        return results;
    }

    private static void Release(LuaState s, IntPtr L)
    {
        try
        {
            s.Gc.Release(L);
        }
        catch (Exception)
        {
            // Only the log can throw here; the results are on the stack already.
        }
    }

    private static string Describe(LuaCallable? c, Exception e)
    {
        string name = c?.Name ?? "?";
        return e switch
        {
            LuaArgumentException a => $"bad argument #{a.Argument} to '{name}' ({a.Message})",
            LuaException l => l.Message,
            _ => $"{name}: {e.GetType().Name}: {e.Message}",
        };
    }

    private static int Fail(IntPtr L, LuaState? s, string message)
    {
        try
        {
            lua_settop(L, 0);
            lua_pushlightuserdata(L, s == null ? null : s.ErrorMarker);
            if (s != null) s.PushString(L, message);
            else lua_pushnil(L);
            return 2;
        }
        catch
        {
            return 0;
        }
    }

    /// <summary>Lua aborts the process after a panic; say why first.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Panic(IntPtr L)
    {
        try
        {
            string text = lua_type(L, -1) == LUA_TSTRING ? LuaState.FromL(L).ReadStringRaw(L, -1) : "?";
            LuaState.FromL(L).LogError("Lua panic (unprotected error): " + text);
        }
        catch
        {
            // nothing else can be done here
        }
        return 0;
    }
}
