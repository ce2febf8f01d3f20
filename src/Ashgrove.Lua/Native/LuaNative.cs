using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

[assembly: DisableRuntimeMarshalling]

namespace Ashgrove.Lua.Native;

/// <summary>
/// Raw Lua 5.3 C API, with the C names. Only functions are declared here; the C macros
/// (lua_pcall, lua_tostring, lua_pop, ...) are spelled out by the callers.
/// Anything that can raise a Lua error unprotected must not be called from C#. The functions
/// that allocate (marked "allocates") may step the collector or fail for memory: call them only
/// under the state's collector hold (Binding/LuaCollectorHold), through LuaState's helpers.
/// </summary>
/// <remarks>
/// SuppressGCTransition marks functions that never allocate, run Lua code or call back into
/// C# (a __gc finalizer may be ours, and so is the allocator while the hold is on). They are the
/// hot path of every call.
/// </remarks>
internal static unsafe partial class LuaNative
{
    private const string Lib = "lua5.3";

    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;
    public const int LUA_ERRRUN = 2;
    public const int LUA_ERRSYNTAX = 3;
    public const int LUA_ERRMEM = 4;
    public const int LUA_ERRGCMM = 5;
    public const int LUA_ERRERR = 6;

    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    public const int LUA_MULTRET = -1;
    public const int LUAI_MAXSTACK = 1000000;
    public const int LUA_REGISTRYINDEX = -LUAI_MAXSTACK - 1000;
    public const int LUA_RIDX_MAINTHREAD = 1;
    public const int LUA_RIDX_GLOBALS = 2;
    public const int LUA_NOREF = -2;
    public const int LUA_REFNIL = -1;
    public const int LUA_MINSTACK = 20;

    public const int LUA_GCSTOP = 0;
    public const int LUA_GCRESTART = 1;
    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;
    public const int LUA_GCSTEP = 5;
    public const int LUA_GCISRUNNING = 9;

    public static int lua_upvalueindex(int i) => LUA_REGISTRYINDEX - i;

    private static readonly string[] CandidateNames = OperatingSystem.IsWindows()
        ? ["lua53.dll", "lua5.3.dll"]
        : OperatingSystem.IsMacOS()
            ? ["liblua5.3.dylib", "liblua.5.3.dylib"]
            : ["liblua5.3.so.0", "liblua5.3.so", "liblua.so.5.3"];

    private static readonly object LoadGate = new();
    private static IntPtr _handle;

    /// <summary>Loads the library once and installs the resolver; throws a one-line install hint when absent.</summary>
    public static void EnsureLoaded()
    {
        if (_handle != IntPtr.Zero) return;
        lock (LoadGate)
        {
            if (_handle != IntPtr.Zero) return;
            foreach (string name in CandidateNames)
            {
                if (NativeLibrary.TryLoad(name, typeof(LuaNative).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out IntPtr h)
                    || NativeLibrary.TryLoad(name, out h))
                {
                    NativeLibrary.SetDllImportResolver(typeof(LuaNative).Assembly, Resolve);
                    _handle = h;
                    return;
                }
            }
            throw new LuaLibraryMissingException(CandidateNames);
        }
    }

    private static IntPtr Resolve(string libraryName, Assembly assembly, DllImportSearchPath? searchPath)
        => libraryName == Lib ? _handle : IntPtr.Zero;

    // state
    [LibraryImport(Lib)] public static partial IntPtr luaL_newstate();
    [LibraryImport(Lib)] public static partial void luaL_openlibs(IntPtr L);
    [LibraryImport(Lib)] public static partial void lua_close(IntPtr L);
    /// <summary>Allocates.</summary>
    [LibraryImport(Lib)] public static partial IntPtr lua_newthread(IntPtr L);
    [LibraryImport(Lib)] public static partial IntPtr lua_atpanic(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> panicf);
    [LibraryImport(Lib)] public static partial int lua_gc(IntPtr L, int what, int data);
    /// <summary>
    /// lua_gc for the requests that cannot step the collector: LUA_GCISRUNNING, LUA_GCCOUNT and
    /// LUA_GCSTEP with a negative amount, which only lends the collector credit.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_gc"), SuppressGCTransition] public static partial int lua_gc_nostep(IntPtr L, int what, int data);
    [LibraryImport(Lib), SuppressGCTransition] public static partial IntPtr lua_getallocf(IntPtr L, void** ud);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_setallocf(IntPtr L, IntPtr f, void* ud);

    // stack
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_absindex(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_gettop(IntPtr L);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_settop(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushvalue(IntPtr L, int idx);
    [LibraryImport(Lib)] public static partial void lua_rotate(IntPtr L, int idx, int n);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_copy(IntPtr L, int fromidx, int toidx);
    /// <summary>Allocates (protected: answers 0 when the stack cannot grow).</summary>
    [LibraryImport(Lib)] public static partial int lua_checkstack(IntPtr L, int n);
    [LibraryImport(Lib)] public static partial void lua_xmove(IntPtr from, IntPtr to, int n);

    // access
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_isinteger(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_type(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial double lua_tonumberx(IntPtr L, int idx, int* isnum);
    [LibraryImport(Lib), SuppressGCTransition] public static partial long lua_tointegerx(IntPtr L, int idx, int* isnum);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_toboolean(IntPtr L, int idx);
    /// <summary>Converts a number in place: call only on values known to be strings.</summary>
    [LibraryImport(Lib)] public static partial byte* lua_tolstring(IntPtr L, int idx, nuint* len);
    [LibraryImport(Lib), SuppressGCTransition] public static partial nuint lua_rawlen(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void* lua_touserdata(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial IntPtr lua_tothread(IntPtr L, int idx);
    [LibraryImport(Lib)] public static partial void* lua_topointer(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_rawequal(IntPtr L, int idx1, int idx2);

    // push
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushnil(IntPtr L);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushnumber(IntPtr L, double n);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushinteger(IntPtr L, long n);
    /// <summary>Allocates.</summary>
    [LibraryImport(Lib)] public static partial byte* lua_pushlstring(IntPtr L, byte* s, nuint len);
    /// <summary>Allocates.</summary>
    [LibraryImport(Lib)] public static partial void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushboolean(IntPtr L, int b);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushlightuserdata(IntPtr L, void* p);
    [LibraryImport(Lib)] public static partial int lua_pushthread(IntPtr L);

    // raw table access (no metamethods)
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_rawget(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_rawgeti(IntPtr L, int idx, long n);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_rawgetp(IntPtr L, int idx, void* p);
    /// <summary>Allocates (a new key may grow the table).</summary>
    [LibraryImport(Lib)] public static partial void lua_rawset(IntPtr L, int idx);
    /// <summary>Allocates (a new key may grow the table).</summary>
    [LibraryImport(Lib)] public static partial void lua_rawseti(IntPtr L, int idx, long n);
    /// <summary>Allocates.</summary>
    [LibraryImport(Lib)] public static partial void lua_createtable(IntPtr L, int narr, int nrec);
    /// <summary>Allocates.</summary>
    [LibraryImport(Lib)] public static partial void* lua_newuserdata(IntPtr L, nuint sz);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_getmetatable(IntPtr L, int objindex);
    [LibraryImport(Lib)] public static partial int lua_setmetatable(IntPtr L, int objindex);
    [LibraryImport(Lib)] public static partial int lua_next(IntPtr L, int idx);

    // calls
    [LibraryImport(Lib)] public static partial int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);
    [LibraryImport(Lib)] public static partial int lua_resume(IntPtr L, IntPtr from, int narg);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_status(IntPtr L);
    /// <summary>Allocates (the parser runs protected, but may step the collector).</summary>
    [LibraryImport(Lib)] public static partial int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);

    // references
    /// <summary>Allocates (a registry slot).</summary>
    [LibraryImport(Lib)] public static partial int luaL_ref(IntPtr L, int t);
    /// <summary>Allocates (the free list's slot).</summary>
    [LibraryImport(Lib)] public static partial void luaL_unref(IntPtr L, int t, int r);

    public static int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc)
        => lua_pcallk(L, nargs, nresults, errfunc, IntPtr.Zero, IntPtr.Zero);

    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    public static int lua_pushglobaltable(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);

    /// <summary>The LUA_EXTRASPACE block just before the state; new threads copy the main thread's.</summary>
    public static IntPtr* lua_getextraspace(IntPtr L) => (IntPtr*)((byte*)L - sizeof(IntPtr));
}
