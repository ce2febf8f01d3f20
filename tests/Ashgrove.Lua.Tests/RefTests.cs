/*
 * Checks how long C# references keep Lua values alive, and how tables and functions are used
 * through them. The lifetime tests share a global `probe` table with weak values: a table stored
 * there vanishes after a collection unless something else holds it. References released off the
 * main thread wait in a queue until `ReleasePendingRefs` runs. The other tests cover ordinary and
 * raw table access, globals and function calls.
 */
using System.Runtime.CompilerServices;

namespace Ashgrove.Lua.Tests;

public class RefTests : IDisposable
{
    private readonly LuaFixture _f = new();

    public RefTests()
    {
        // A weak probe tells whether Lua still has the table alive.
        _f.Run("probe = setmetatable({}, { __mode = 'v' })");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Once the chunk returns, its local `t` is gone and the `LuaTable` is the only strong hold on
    /// the table, since `probe` is weak.
    /// </summary>
    private LuaTable NewProbedTable()
        => (LuaTable)_f.Run("local t = { answer = 42 } probe[1] = t return t")!;

    /// <summary>
    /// Collects first, because a weak entry stays readable until a collection clears it.
    /// </summary>
    private bool ProbedTableAlive()
    {
        _f.Lua.CollectGarbage();
        return (bool)_f.Run("return probe[1] ~= nil")!;
    }

    [Fact]
    public void A_held_table_stays_alive_until_disposed()
    {
        LuaTable t = NewProbedTable();
        Assert.True(ProbedTableAlive());
        Assert.Equal(42, t.Get<int>("answer"));
        t.Dispose();
        Assert.True(t.IsDisposed);
        Assert.False(ProbedTableAlive());
        t.Dispose(); // twice is harmless
    }

    [Fact]
    public void A_dropped_reference_is_released_only_by_the_per_frame_release()
    {
        DropProbedTable();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The .NET finalizer only queued the reference, so Lua still holds the table until the
        // queue is released.
        Assert.Equal(1, _f.Lua.PendingRefCount);
        Assert.True(ProbedTableAlive());
        _f.Lua.ReleasePendingRefs();
        Assert.Equal(0, _f.Lua.PendingRefCount);
        Assert.False(ProbedTableAlive());
    }

    /// <summary>
    /// Not inlined, so the unused `LuaTable` cannot linger in the test's own frame and survive the
    /// collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DropProbedTable() => NewProbedTable();

    [Fact]
    public void Disposing_on_another_thread_queues_the_release()
    {
        LuaTable t = NewProbedTable();
        // Dispose on a thread other than the state's must not touch Lua directly; the table is
        // therefore still alive after `Join`.
        var worker = new Thread(t.Dispose);
        worker.Start();
        worker.Join();
        Assert.True(ProbedTableAlive());
        _f.Lua.ReleasePendingRefs();
        Assert.False(ProbedTableAlive());
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Table_access_ordinary_runs_metamethods_raw_does_not()
    {
        var t = (LuaTable)_f.Run("""
            return setmetatable({ 10, 20, n = 'x' }, {
              __index = function(_, k) return 'meta:' .. tostring(k) end,
              __newindex = function(t, k, v) rawset(t, k, 'set:' .. tostring(v)) end })
            """)!;
        Assert.Equal("meta:missing", t.Get<string>("missing"));
        Assert.Null(t.RawGet<string>("missing"));
        t.Set("a", 1);
        t.RawSet("b", 2);
        // `Set` goes through `__newindex`, which stores 'set:1', while `RawSet` stores the number
        // itself.
        Assert.Equal(("set:1", 2L), (t.RawGet<string>("a"), t.RawGet<long>("b")));
        Assert.Equal((2, 20), (t.RawLength, t.Get<int>(2)));
        // The entries are 10, 20, `n`, `a` and `b`.
        Assert.Equal(5, t.ToDictionary().Count);
        var failing = (LuaTable)_f.Run("return setmetatable({}, { __index = function() error('no reads') end })")!;
        // A read whose metamethod fails is logged and returns the default, here 0.
        Assert.Equal(0, failing.Get<int>("k"));
        Assert.Contains("no reads", Assert.Single(_f.Errors));
        Assert.Equal(0, _f.Lua.StackTop);
    }

    [Fact]
    public void Raw_access_by_integer_index_and_a_null_key_is_refused_before_Lua_sees_it()
    {
        var t = (LuaTable)_f.Run("return setmetatable({}, { __newindex = function() error('not raw') end })")!;
        t.RawSet(3, "three");
        // An index beyond 32 bits shows that integer keys are not narrowed on the way.
        t.RawSet(1L << 40, 7);
        Assert.Equal(("three", 7), (t.RawGet<string>(3), t.RawGet<int>(1L << 40)));
        _f.Lua.SetGlobal("t", t);
        Assert.Equal("three", _f.Run("return t[3]"));
        // The null key fails in C# with an exception, so nothing is logged and the Lua stack stays
        // empty.
        Assert.Throws<ArgumentNullException>(() => t.RawSet<int>(null!, 1));
        Assert.Throws<ArgumentNullException>(() => t.RawGet<int>(null!));
        Assert.Empty(_f.Errors);
        Assert.Equal(0, _f.Lua.StackTop);
    }

    [Fact]
    public void Globals_and_held_functions()
    {
        _f.Lua.SetGlobal("n", 5);
        using LuaTable g = _f.Lua.Globals;
        Assert.Equal(5, g.RawGet<int>("n"));
        using var fn = (LuaFunction)_f.Run("return function(a, b) return a .. b, 2 end")!;
        // The function returns two values; the typed call gives only the first, and `CallDynamic`
        // below gives both.
        Assert.Equal("xy", fn.Invoke<string, string, string>("x", "y"));
        Assert.Equal(new object?[] { "12", 2L }, fn.CallDynamic(1, 2));
        Assert.Equal(LuaType.Function, fn.Type);
    }
}
