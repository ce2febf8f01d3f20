using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Ashgrove.Lua.Binding;
using Ashgrove.Lua.Conversion;
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua;

/// <summary>
/// The Lua 5.3 main state with the standard libraries. Owned by the thread that created it:
/// every call from another thread is refused and logged.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    public const string BackgroundThreadError = "Can't call lua function in bg thread";

    private readonly int _ownerThread;
    private GCHandle _self;
    private readonly ConcurrentQueue<int> _pendingRefs = new();
    private readonly Dictionary<Type, Delegate> _delegateFactories = new();
    private byte[] _scratch = new byte[256];
    private bool _disposed;

    internal IntPtr MainL;
    /// <summary>The Lua thread currently running C# code (a coroutine inside callbacks).</summary>
    internal IntPtr CurrentL;
    internal readonly void* ErrorMarker;
    internal readonly LuaObjectTable Objects = new();
    internal readonly LuaStringCache Strings = new();
    internal readonly List<LuaCallable> Callables = new();
    internal readonly LuaClassRegistry Classes;
    internal readonly LuaCollectorHold Gc;

    internal int HandlerRef;
    internal int WeakObjectsRef;
    private int _getHelperRef;
    private int _setHelperRef;
    private int _threadTracebackRef;
    private int _collectRef;
    private int _describeRef;

    public LuaState() : this(LibraryLoaded())
    {
    }

    // The library is loaded (and its resolver installed) before the constructor below is even
    // prepared: precompiled code binds a method's inlined native calls when it prepares it.
    private static bool LibraryLoaded()
    {
        EnsureLoaded();
        return true;
    }

    private LuaState(bool libraryLoaded)
    {
        Debug.Assert(libraryLoaded);
        _ownerThread = Environment.CurrentManagedThreadId;
        MainL = luaL_newstate();
        if (MainL == IntPtr.Zero) throw new OutOfMemoryException("luaL_newstate failed");
        CurrentL = MainL;
        _self = GCHandle.Alloc(this);
        *lua_getextraspace(MainL) = GCHandle.ToIntPtr(_self);
        lua_atpanic(MainL, &LuaDispatch.Panic);
        ErrorMarker = NativeMemory.Alloc(1);
        LogError = DefaultLog;
        Gc = new LuaCollectorHold(this, MainL);
        Gc.HoldAllocator(MainL);
        luaL_openlibs(MainL);
        Gc.Init(MainL);

        HandlerRef = RefChunk("""
            local traceback, tostring, type, pcall, getmetatable, rawget = debug.traceback, tostring, type, pcall, debug.getmetatable, rawget
            return function(m)
              local t = type(m)
              if t == "number" then
                m = tostring(m)
              elseif t ~= "string" then
                local mt = getmetatable(m)
                local ok, s = false, nil
                if type(mt) == "table" and rawget(mt, "__tostring") then ok, s = pcall(tostring, m) end
                if ok and type(s) == "string" then m = s else m = "(error object is a " .. t .. " value)" end
              end
              return traceback(m, 2)
            end
            """);
        _getHelperRef = RefChunk("return function(t, k) return t[k] end");
        _setHelperRef = RefChunk("return function(t, k, v) t[k] = v end");
        _threadTracebackRef = RefChunk("local tb = debug.traceback return function(co, m) return tb(co, m) end");
        _collectRef = RefChunk("local c = collectgarbage return function() c('collect') c('collect') end");
        _describeRef = RefChunk("""
            local getinfo = debug.getinfo
            return function(f)
              local i = getinfo(f, "S")
              if i.what == "C" then return "[C]" end
              return i.short_src .. ":" .. i.linedefined
            end
            """);

        // Userdata of C# objects, weak-valued, so identity holds only while scripts keep the value.
        NewTable(MainL, 0, 0);
        NewTable(MainL, 0, 1);
        PushAscii(MainL, "__mode"u8);
        PushAscii(MainL, "v"u8);
        RawSet(MainL, -3);
        lua_setmetatable(MainL, -2);
        WeakObjectsRef = Ref(MainL);

        Classes = new LuaClassRegistry(this);
        GuardFinalizers();
    }

    /// <summary>Where script errors (with tracebacks) and refused calls are reported.</summary>
    public Action<string> LogError { get; set; }

    private static void DefaultLog(string message) => Console.Error.WriteLine(message);

    /// <summary>True on the owning thread; otherwise logs the refusal.</summary>
    internal bool CheckThread()
    {
        if (Environment.CurrentManagedThreadId == _ownerThread && !_disposed) return true;
        if (_disposed) throw new ObjectDisposedException(nameof(LuaState));
        LogError(BackgroundThreadError);
        return false;
    }

    internal bool IsOwnerThread => Environment.CurrentManagedThreadId == _ownerThread;

    internal static LuaState FromL(IntPtr L)
        => Unsafe.As<LuaState>(GCHandle.FromIntPtr(*lua_getextraspace(L)).Target!);

    // ---- chunks ----

    /// <summary>Compiles and runs a chunk; returns its results (none: null, one: the value, several: object?[]). Errors are logged.</summary>
    public object? DoString(string code, string chunkName = "chunk")
    {
        if (!CheckThread()) return null;
        int n = Encoding.UTF8.GetByteCount(code);
        byte[] bytes = n <= 4096 ? Scratch(n) : new byte[n];
        Encoding.UTF8.GetBytes(code, bytes);
        return DoBuffer(bytes.AsSpan(0, n), chunkName);
    }

    /// <summary>Runs a source or precompiled (luac) chunk; see <see cref="DoString"/>.</summary>
    public object? DoBuffer(ReadOnlySpan<byte> chunk, string chunkName)
    {
        if (!CheckThread()) return null;
        IntPtr L = CurrentL;
        int top = lua_gettop(L);
        if (!EnsureStack(L, top, 4)) return StackOverflow<object>();
        lua_rawgeti(L, LUA_REGISTRYINDEX, HandlerRef);
        try
        {
            if (!Load(L, chunk, chunkName)) return null;
            if (PCall(L, 0, LUA_MULTRET, top + 1) != LUA_OK)
            {
                LogTop(L);
                return null;
            }
            return ReadResults(L, top + 2, lua_gettop(L));
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Compiles a chunk without running it; null (and a logged error) when it does not compile.</summary>
    public LuaFunction? LoadBuffer(ReadOnlySpan<byte> chunk, string chunkName)
    {
        if (!CheckThread()) return null;
        IntPtr L = CurrentL;
        int top = lua_gettop(L);
        try
        {
            if (!Load(L, chunk, chunkName)) return null;
            return new LuaFunction(this, Ref(L));
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Loads onto the stack; on failure logs and pops the message.</summary>
    internal bool Load(IntPtr L, ReadOnlySpan<byte> chunk, string chunkName)
    {
        string name = chunkName.StartsWith('=') || chunkName.StartsWith('@') ? chunkName : "@" + chunkName;
        int status;
        fixed (byte* p = chunk)
        fixed (byte* mode = "bt\0"u8)
        {
            byte* cname = stackalloc byte[Encoding.UTF8.GetByteCount(name) + 1];
            int len = Encoding.UTF8.GetBytes(name, new Span<byte>(cname, int.MaxValue));
            cname[len] = 0;
            status = LoadChunk(L, p == null ? mode : p, (nuint)chunk.Length, cname, mode);
        }
        if (status == LUA_OK) return true;
        LogTop(L);
        lua_settop(L, -2);
        return false;
    }

    /// <summary>Runs one of the binding's own chunks and keeps its result.</summary>
    private int RefChunk(string code)
    {
        IntPtr L = MainL;
        LoadBindingChunk(code, "=[binding]\0"u8);
        if (PCall(L, 0, 1, 0) != LUA_OK)
            throw new InvalidOperationException("binding chunk failed: " + ReadErrorText(L, -1));
        return Ref(L);
    }

    /// <summary>Pushes one of the binding's own chunks, compiled; the name ends with a NUL.</summary>
    private void LoadBindingChunk(string code, ReadOnlySpan<byte> name)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(code);
        fixed (byte* p = bytes)
        fixed (byte* n = name)
        fixed (byte* mode = "t\0"u8)
        {
            if (LoadChunk(MainL, p, (nuint)bytes.Length, n, mode) != LUA_OK)
                throw new InvalidOperationException("binding chunk does not compile: " + ReadErrorText(MainL, -1));
        }
    }

    // ---- globals ----

    /// <summary>Reads a global without running metamethods of the globals table.</summary>
    public T GetGlobal<T>(string name)
    {
        if (!CheckThread()) return default!;
        IntPtr L = CurrentL;
        int top = lua_gettop(L);
        try
        {
            if (!EnsureStack(L, top, 3)) return StackOverflow<T>();
            lua_pushglobaltable(L);
            PushString(L, name);
            lua_rawget(L, -2);
            return LuaConv<T>.Instance.Read(this, L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    public void SetGlobal<T>(string name, T value)
    {
        if (!CheckThread()) return;
        IntPtr L = CurrentL;
        int top = lua_gettop(L);
        try
        {
            if (!EnsureStack(L, top, 4))
            {
                StackOverflow<T>();
                return;
            }
            lua_pushglobaltable(L);
            PushString(L, name);
            LuaConv<T>.Instance.Push(this, L, value);
            RawSet(L, -3);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    public LuaTable Globals
    {
        get
        {
            if (!CheckThread()) throw new InvalidOperationException(BackgroundThreadError);
            lua_pushglobaltable(CurrentL);
            return new LuaTable(this, Ref(CurrentL));
        }
    }

    public LuaTable NewTable()
    {
        if (!CheckThread()) throw new InvalidOperationException(BackgroundThreadError);
        NewTable(CurrentL, 0, 0);
        return new LuaTable(this, Ref(CurrentL));
    }

    /// <summary>A Lua thread (coroutine) that will run <paramref name="function"/> when first resumed.</summary>
    public LuaThread NewThread(LuaFunction function)
    {
        ArgumentNullException.ThrowIfNull(function);
        if (!CheckThread()) throw new InvalidOperationException(BackgroundThreadError);
        IntPtr L = CurrentL;
        Gc.HoldCollector(L);
        IntPtr co = lua_newthread(L);
        int r = Ref(L);
        function.PushOnto(co);
        return new LuaThread(this, r, co);
    }

    // ---- registration ----

    /// <summary>Registers (or extends) a class under a global path such as "Updater" or "Updater.UpdateStage".</summary>
    public LuaClassBuilder<T> Class<T>(string name)
    {
        if (!CheckThread()) throw new InvalidOperationException(BackgroundThreadError);
        return new LuaClassBuilder<T>(this, Classes.Register(typeof(T), name));
    }

    /// <summary>Registers a static class (one C# cannot name as a type argument): statics, static properties, nested types.</summary>
    public LuaClassBuilder<object> StaticClass(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!CheckThread()) throw new InvalidOperationException(BackgroundThreadError);
        return new LuaClassBuilder<object>(this, Classes.Register(type, name));
    }

    /// <summary>Publishes an enumeration as a table of its names and integer values.</summary>
    public void Enum<TEnum>(string name) where TEnum : struct, Enum
    {
        if (!CheckThread()) return;
        LuaClassInfo info = Classes.Register(typeof(TEnum), name);
        foreach (TEnum v in System.Enum.GetValues<TEnum>())
            Classes.SetStaticValue(info, v.ToString(), Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Says when an object of <typeparamref name="TBase"/> (or a derived class) is gone: such an
    /// object is pushed as nil and read back by C# as null.
    /// </summary>
    public void SetAliveCheck<TBase>(Func<TBase, bool> isAlive) where TBase : class
    {
        ArgumentNullException.ThrowIfNull(isAlive);
        Classes.SetAliveCheck(typeof(TBase), o => isAlive(Unsafe.As<TBase>(o)));
    }

    /// <summary>How a script function becomes a delegate of a custom type, e.g. <c>fn =&gt; fn.Invoke&lt;int, int, int&gt;</c>.</summary>
    public void RegisterDelegate<TDelegate>(Func<LuaFunction, TDelegate> factory) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(factory);
        _delegateFactories[typeof(TDelegate)] = factory;
    }

    internal Func<LuaFunction, TDelegate>? DelegateFactory<TDelegate>()
        => _delegateFactories.TryGetValue(typeof(TDelegate), out Delegate? d) ? (Func<LuaFunction, TDelegate>)d : null;

    /// <summary>
    /// Makes <paramref name="loader"/> the only source of modules for <c>require</c>: it gets the
    /// module name as written and returns a chunk (source or precompiled) or null when absent.
    /// </summary>
    public void SetModuleLoader(Func<string, byte[]?> loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        if (!CheckThread()) return;
        int id = AddCallable(new LuaModuleSearcher(loader) { Name = "require" });
        IntPtr L = MainL;
        int top = lua_gettop(L);
        lua_checkstack(L, 6);
        lua_pushglobaltable(L);
        PushAscii(L, "package"u8);
        lua_rawget(L, top + 1);
        if (lua_type(L, top + 2) == LUA_TTABLE)
        {
            PushAscii(L, "searchers"u8);
            lua_rawget(L, top + 2);
            NewTable(L, 2, 0);
            if (lua_type(L, top + 3) == LUA_TTABLE)
            {
                lua_rawgeti(L, top + 3, 1); // keep package.preload
                RawSetI(L, top + 4, 1);
            }
            Classes.PushTrampoline(L, id, -1, -1, false);
            RawSetI(L, top + 4, lua_rawlen(L, top + 4) == 0 ? 1 : 2);
            PushAscii(L, "searchers"u8);
            lua_pushvalue(L, top + 4);
            RawSet(L, top + 2);
        }
        lua_settop(L, top);
    }

    internal int AddCallable(LuaCallable c)
    {
        Callables.Add(c);
        return Callables.Count - 1;
    }

    // ---- references ----

    /// <summary>Releases references dropped by finalizers or on other threads. Call once per frame.</summary>
    public void ReleasePendingRefs()
    {
        if (!CheckThread()) return;
        while (_pendingRefs.TryDequeue(out int r)) Unref(r);
    }

    internal int PendingRefCount => _pendingRefs.Count;

    internal void ReleaseRef(int r)
    {
        if (_disposed) return;
        if (IsOwnerThread) Unref(r);
        else _pendingRefs.Enqueue(r);
    }

    internal void QueueRelease(int r)
    {
        if (!_disposed) _pendingRefs.Enqueue(r);
    }

    /// <summary>A full Lua garbage collection (runs finalizers of unreachable userdata).</summary>
    public void CollectGarbage()
    {
        if (!CheckThread()) return;
        IntPtr L = CurrentL;
        int top = lua_gettop(L);
        if (!EnsureStack(L, top, 2))
        {
            StackOverflow<int>();
            return;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, HandlerRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _collectRef);
        if (PCall(L, 0, 0, top + 1) != LUA_OK) LogTop(L);
        lua_settop(L, top);
    }

    /// <summary>Kilobytes in use by Lua.</summary>
    public int MemoryKilobytes => CheckThread() ? lua_gc_nostep(MainL, LUA_GCCOUNT, 0) : 0;

    internal int LiveObjectCount => Objects.Count;

    /// <summary>Values left on the main stack; 0 between calls unless something leaked.</summary>
    internal int StackTop => lua_gettop(MainL);

    // ---- ordinary (metamethod-aware) table access, always protected ----

    internal T GetField<TKey, T>(int tableRef, TKey key)
    {
        IntPtr L = CurrentL;
        int top = lua_gettop(L);
        try
        {
            if (!EnsureStack(L, top, 5)) return StackOverflow<T>();
            lua_rawgeti(L, LUA_REGISTRYINDEX, HandlerRef);
            lua_rawgeti(L, LUA_REGISTRYINDEX, _getHelperRef);
            lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
            LuaConv<TKey>.Instance.Push(this, L, key);
            if (PCall(L, 2, 1, top + 1) != LUA_OK)
            {
                LogTop(L);
                return default!;
            }
            return LuaConv<T>.Instance.Read(this, L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    internal void SetField<TKey, T>(int tableRef, TKey key, T value)
    {
        IntPtr L = CurrentL;
        int top = lua_gettop(L);
        try
        {
            if (!EnsureStack(L, top, 6))
            {
                StackOverflow<T>();
                return;
            }
            lua_rawgeti(L, LUA_REGISTRYINDEX, HandlerRef);
            lua_rawgeti(L, LUA_REGISTRYINDEX, _setHelperRef);
            lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
            LuaConv<TKey>.Instance.Push(this, L, key);
            LuaConv<T>.Instance.Push(this, L, value);
            if (PCall(L, 3, 0, top + 1) != LUA_OK) LogTop(L);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    // ---- errors ----

    /// <summary>Logs the error value on top of the stack (already carrying a traceback when it came through the handler).</summary>
    internal void LogTop(IntPtr L) => LogError(ReadErrorText(L, -1));

    internal string ReadErrorText(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TSTRING) return ReadStringRaw(L, idx);
        if (t == LUA_TNUMBER) return LuaConverters.FormatNumber(L, idx);
        return $"(error object is a {TypeName(t)} value)";
    }

    /// <summary>Logs a coroutine's error with the coroutine's own traceback.</summary>
    internal void LogThreadError(IntPtr co, int threadRef)
    {
        IntPtr L = CurrentL;
        int top = lua_gettop(L);
        string message = ReadErrorText(co, -1);
        if (!EnsureStack(L, top, 5))
        {
            LogError(message);
            return;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, HandlerRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _threadTracebackRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, threadRef);
        PushString(L, message);
        if (PCall(L, 2, 1, top + 1) == LUA_OK) LogError(ReadErrorText(L, -1));
        else LogError(message);
        lua_settop(L, top);
    }

    internal static string TypeName(int t) => t switch
    {
        LUA_TNONE => "no value",
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA => "userdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TUSERDATA => "userdata",
        LUA_TTHREAD => "thread",
        _ => "unknown",
    };

    // ---- strings ----

    /// <summary>Pushes a string as UTF-8 without a managed allocation.</summary>
    internal void PushString(IntPtr L, string s)
    {
        int max = s.Length * 3;
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max == 0 ? 1 : max];
            int n = Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            PushBytes(L, buf, (nuint)n);
            return;
        }
        int count = Encoding.UTF8.GetByteCount(s);
        byte[] bytes = Scratch(count);
        Encoding.UTF8.GetBytes(s, bytes);
        fixed (byte* p = bytes) PushBytes(L, p, (nuint)count);
    }

    internal void PushAscii(IntPtr L, ReadOnlySpan<byte> s)
    {
        fixed (byte* p = s) PushBytes(L, p, (nuint)s.Length);
    }

    /// <summary>Where a script function was defined ("chunk:12"), for messages about its results.</summary>
    internal string DescribeFunction(int functionRef)
    {
        IntPtr L = CurrentL;
        int top = lua_gettop(L);
        if (!EnsureStack(L, top, 2)) return "?";
        lua_rawgeti(L, LUA_REGISTRYINDEX, _describeRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, functionRef);
        string where = PCall(L, 1, 1, 0) == LUA_OK && lua_type(L, -1) == LUA_TSTRING ? ReadStringRaw(L, -1) : "?";
        lua_settop(L, top);
        return where;
    }

    /// <summary>Reads a value known to be a string (never call on numbers: tolstring converts in place).</summary>
    internal string ReadStringRaw(IntPtr L, int idx)
    {
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        return p == null ? string.Empty : Strings.Get(p, (int)len);
    }

    internal static byte[] ReadBytesRaw(IntPtr L, int idx)
    {
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        return p == null ? [] : new ReadOnlySpan<byte>(p, (int)len).ToArray();
    }

    private byte[] Scratch(int n)
    {
        if (_scratch.Length < n) _scratch = new byte[Math.Max(n, _scratch.Length * 2)];
        return _scratch;
    }

    // ---- results ----

    /// <summary>Values from..to as the shell's convention wants them: none null, one the value, several an array.</summary>
    internal object? ReadResults(IntPtr L, int from, int to)
    {
        int n = to - from + 1;
        if (n <= 0) return null;
        if (n == 1) return LuaConv<object?>.Instance.Read(this, L, from);
        var values = new object?[n];
        for (int i = 0; i < n; i++) values[i] = LuaConv<object?>.Instance.Read(this, L, from + i);
        return values;
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (!IsOwnerThread)
        {
            LogError(BackgroundThreadError);
            return;
        }
        Gc.Release(MainL);
        lua_close(MainL);
        _disposed = true;
        MainL = IntPtr.Zero;
        CurrentL = IntPtr.Zero;
        _self.Free();
        Gc.Dispose();
        NativeMemory.Free(ErrorMarker);
        _pendingRefs.Clear();
    }

    internal bool IsDisposed => _disposed;
}
