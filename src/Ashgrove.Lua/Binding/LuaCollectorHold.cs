using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua.Binding;

/// <summary>
/// Keeps Lua from raising an error while C# code is on top of the stack. Lua 5.3 raises from any
/// allocation: a collector step there may run a script's failing __gc (LUA_ERRGCMM), and a failed
/// allocation is LUA_ERRMEM. Such an error would unwind over C# frames. So, before C# makes an
/// allocating call:
/// <list type="bullet">
/// <item>the allocator is swapped for ours, which calls Lua's own but never answers NULL: true
/// exhaustion then ends the process with a message instead of an unwind;</item>
/// <item>for calls that check the collector (pushes of strings, tables, userdata, closures,
/// threads, chunk loads) the collector is lent a large credit, so its debt stays negative and
/// no step can start; a script's own collectgarbage("stop") is left alone.</item>
/// </list>
/// The hold is taken lazily and released whenever control passes back to Lua (before every
/// lua_pcall and lua_resume the host makes, and when a C# callback returns): the allocator is
/// put back and the credit repaid through a protected collectgarbage("step"), which leaves the
/// collector's debt exactly as if nothing had been held and runs the step that the held pushes
/// called for. Calls that push only numbers, booleans or held references take no hold.
/// <para>
/// Only a script's finalizer can fail in a step: Lua's own (files, buffers, libraries) and the
/// binding's never raise. Scripts install finalizers only through setmetatable and
/// debug.setmetatable, which report the first metatable with a __gc field (the binding's own
/// metatables are protected from scripts). Until then a step is harmless wherever it runs, so the
/// hold only swaps the allocator and lends nothing.
/// </para>
/// </summary>
internal sealed unsafe class LuaCollectorHold : IDisposable
{
    // Kilobytes lent: more than any push sequence allocates, within lua_gc's int argument.
    private const int CreditKilobytes = 1 << 30;

    private const int Free = 0;
    private const int AllocatorHeld = 1;
    private const int CollectorHeld = 2;

    /// <summary>Lua's own allocator, which ours calls; read by the native allocator callback.</summary>
    private struct LuaAllocator
    {
        public IntPtr Function;
        public void* Ud;
    }

    private readonly LuaState _s;
    private LuaAllocator* _lua;
    private int _level;
    private bool _credited;
    private bool _scriptFinalizers;
    private int _collectRef;
    private int _stepRef;

    public LuaCollectorHold(LuaState s, IntPtr L)
    {
        _s = s;
        _lua = (LuaAllocator*)NativeMemory.Alloc((nuint)sizeof(LuaAllocator));
        void* ud;
        _lua->Function = lua_getallocf(L, &ud);
        _lua->Ud = ud;
    }

    /// <summary>Keeps the standard library's collectgarbage, so a script replacing it changes nothing here.</summary>
    public void Init(IntPtr L)
    {
        HoldAllocator(L);
        lua_pushglobaltable(L);
        _s.PushAscii(L, "collectgarbage"u8);
        lua_rawget(L, -2);
        _collectRef = luaL_ref(L, LUA_REGISTRYINDEX);
        _s.PushAscii(L, "step"u8);
        _stepRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, -2);
    }

    /// <summary>Before an allocating call that does not check the collector (raw sets, references).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void HoldAllocator(IntPtr L)
    {
        if (_level == Free) SwapAllocator(L);
    }

    /// <summary>Before an allocating call that checks the collector.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void HoldCollector(IntPtr L)
    {
        if (_level != CollectorHeld) LendCredit(L);
    }

    /// <summary>Whenever control passes back to Lua.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Release(IntPtr L)
    {
        if (_level != Free) ReleaseHeld(L);
    }

    internal bool IsHeld => _level != Free;

    /// <summary>A script set a metatable with a __gc field: from now on a step may raise.</summary>
    public void NoteScriptFinalizers()
    {
        _scriptFinalizers = true;
        if (_level == CollectorHeld && !_credited) _level = AllocatorHeld; // the next push lends
    }

    private void SwapAllocator(IntPtr L)
    {
        lua_setallocf(L, (IntPtr)(delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*>)&Allocate, _lua);
        _level = AllocatorHeld;
    }

    private void LendCredit(IntPtr L)
    {
        if (_level == Free) SwapAllocator(L);
        // A stopped collector (the script's choice, or a finalizer running) takes no steps anyway.
        if (_scriptFinalizers && lua_gc_nostep(L, LUA_GCISRUNNING, 0) != 0)
        {
            lua_gc_nostep(L, LUA_GCSTEP, -CreditKilobytes);
            _credited = true;
        }
        _level = CollectorHeld;
    }

    private void ReleaseHeld(IntPtr L)
    {
        if (_credited)
        {
            RepayCredit(L);
            return;
        }
        lua_setallocf(L, _lua->Function, _lua->Ud);
        _level = Free;
    }

    /// <summary>
    /// Takes the credit back inside lua_pcall, with Lua's allocator in place: the step it may run
    /// is the one the held calls owed, and a failing finalizer or a memory error there is logged.
    /// </summary>
    private void RepayCredit(IntPtr L)
    {
        int top = lua_gettop(L);
        if (top + 3 > LUA_MINSTACK && lua_checkstack(L, 3) == 0) return; // no room: stays held, repaid next time
        lua_setallocf(L, _lua->Function, _lua->Ud);
        _level = Free;
        _credited = false;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _collectRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _stepRef);
        lua_pushinteger(L, CreditKilobytes);
        if (lua_pcall(L, 2, 0, 0) != LUA_OK)
        {
            string message = _s.ReadErrorText(L, -1);
            lua_settop(L, top);
            try
            {
                _s.LogError(message);
            }
            catch (Exception)
            {
                // The log is the caller's code; the boundary must not fail because of it.
            }
        }
    }

    /// <summary>Lua's allocator, except that it never answers NULL: nothing could unwind from here.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void* Allocate(void* ud, void* ptr, nuint osize, nuint nsize)
    {
        var lua = (LuaAllocator*)ud;
        var alloc = (delegate* unmanaged[Cdecl, SuppressGCTransition]<void*, void*, nuint, nuint, void*>)lua->Function;
        void* p = alloc(lua->Ud, ptr, osize, nsize);
        if (p != null || nsize == 0) return p;
        if (ptr != null && nsize <= osize) return ptr; // a shrink that failed: the old block still fits
        Environment.FailFast($"Lua ran out of memory ({nsize} bytes) while the host was handing values to scripts");
        return null;
    }

    public void Dispose()
    {
        if (_lua == null) return;
        NativeMemory.Free(_lua);
        _lua = null;
    }
}
