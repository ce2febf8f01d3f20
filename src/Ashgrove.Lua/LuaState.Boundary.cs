using System.Runtime.CompilerServices;
using Ashgrove.Lua.Binding;
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua;

// The boundary's side of the state: every allocating call C# makes goes through here under the
// collector hold, every call into Lua through PCall, and scripts' finalizers are guarded.
public sealed unsafe partial class LuaState
{
    // ---- allocating calls, each under the collector hold (see LuaCollectorHold) ----

    internal void PushBytes(IntPtr L, byte* p, nuint length)
    {
        Gc.HoldCollector(L);
        lua_pushlstring(L, p, length);
    }

    internal void NewTable(IntPtr L, int arrayItems, int fields)
    {
        Gc.HoldCollector(L);
        lua_createtable(L, arrayItems, fields);
    }

    internal void* NewUserdata(IntPtr L, nuint size)
    {
        Gc.HoldCollector(L);
        return lua_newuserdata(L, size);
    }

    internal int LoadChunk(IntPtr L, byte* chunk, nuint length, byte* name, byte* mode)
    {
        Gc.HoldCollector(L);
        return luaL_loadbufferx(L, chunk, length, name, mode);
    }

    internal void RawSet(IntPtr L, int idx)
    {
        Gc.HoldAllocator(L);
        lua_rawset(L, idx);
    }

    internal void RawSetI(IntPtr L, int idx, long n)
    {
        Gc.HoldAllocator(L);
        lua_rawseti(L, idx, n);
    }

    /// <summary>Pops the top value into a registry slot.</summary>
    internal int Ref(IntPtr L)
    {
        Gc.HoldAllocator(L);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    private void Unref(int r)
    {
        Gc.HoldAllocator(MainL);
        luaL_unref(MainL, LUA_REGISTRYINDEX, r);
    }

    /// <summary>
    /// Room for n more values above index top. Lua keeps LUA_MINSTACK slots free for a C function
    /// (and for the base of every thread), so the common case makes no call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool EnsureStack(IntPtr L, int top, int n) => top + n <= LUA_MINSTACK || lua_checkstack(L, n) != 0;

    internal static bool EnsureStack(IntPtr L, int n) => EnsureStack(L, lua_gettop(L), n);

    private T StackOverflow<T>()
    {
        LogError("Lua stack overflow");
        return default!;
    }

    /// <summary>lua_pcall from C#: the collector hold ends as control passes to Lua.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int PCall(IntPtr L, int nargs, int nresults, int errfunc)
    {
        Gc.Release(L);
        return lua_pcall(L, nargs, nresults, errfunc);
    }

    // setmetatable and debug.setmetatable wrap a metatable's __gc function so that its error is
    // logged with its own traceback and goes no further, as a warning in later Lua versions: the
    // code that happened to step the collector is not interrupted by someone else's finalizer.
    // The first metatable with a __gc field is reported to the collector hold. The builtin still
    // decides and words every error, blamed on the caller as before.
    private const string GuardChunk = """
        local handler, report, note = ...
        local setmetatable, getmetatable, dsetmetatable = setmetatable, getmetatable, debug.setmetatable
        local type, rawget, rawset, xpcall, pcall, error, gsub = type, rawget, rawset, xpcall, pcall, error, string.gsub
        local guarded = setmetatable({}, { __mode = "k" })
        local noted = false
        local function guard(mt)
          local gc = rawget(mt, "__gc")
          if gc == nil then return end
          if not noted then
            noted = true
            note()
          end
          if type(gc) == "function" and not guarded[gc] then
            local function finalizer(o)
              local ok, e = xpcall(gc, handler, o)
              if not ok then report(e) end
            end
            guarded[finalizer] = true
            rawset(mt, "__gc", finalizer)
          end
        end
        local function retry(set, ...)
          local ok, r = pcall(set, ...)
          if ok then return r end
          error((gsub(r, "'%?'", "'setmetatable'", 1)), 2)
        end
        _G.setmetatable = function(...)
          local t, mt = ...
          if type(mt) == "table" then
            guard(mt)
            if type(t) == "table" and getmetatable(t) == nil then return setmetatable(t, mt) end
          end
          return retry(setmetatable, ...)
        end
        debug.setmetatable = function(...)
          local _, mt = ...
          if type(mt) == "table" then
            guard(mt)
            return dsetmetatable(...)
          end
          return retry(dsetmetatable, ...)
        end
        """;

    private void GuardFinalizers()
    {
        IntPtr L = MainL;
        int top = lua_gettop(L);
        LoadBindingChunk(GuardChunk, "=[finalizers]\0"u8);
        lua_rawgeti(L, LUA_REGISTRYINDEX, HandlerRef);
        LuaClassRegistry.PushClosure(this, L, AddCallable(new LuaFinalizerReport { Name = "__gc" }));
        LuaClassRegistry.PushClosure(this, L, AddCallable(new LuaFinalizerNote { Name = "setmetatable" }));
        if (PCall(L, 3, 0, 0) != LUA_OK)
            throw new InvalidOperationException("finalizer guard failed: " + ReadErrorText(L, -1));
        lua_settop(L, top);
    }
}
