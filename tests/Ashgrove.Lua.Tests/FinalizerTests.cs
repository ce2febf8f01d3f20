/*
 * Each test runs a Lua chunk that creates finalizable objects, changes metatables or calls the
 * `Host` functions, then checks the returned values, the fixture's log or the state's memory. The
 * constructor registers the sample types and two `Host` members: one returns a new string per call
 * to produce garbage, the other moves many values across the boundary. Scripts count finalizers in
 * a Lua local that their `__gc` closures increment.
 */
namespace Ashgrove.Lua.Tests;

/// <summary>
/// Script finalizers and the collector around the boundary: a failing __gc is logged with its own
/// traceback and interrupts nothing; setmetatable still behaves and words its errors as Lua's;
/// the collector keeps its pace across calls that hold it, and stays off when a script stops it.
/// </summary>
public class FinalizerTests : IDisposable
{
    private readonly LuaFixture _f = new();

    public FinalizerTests()
    {
        SampleBindings.Register(_f.Lua);
        _f.Lua.Class<FinalizerTests>("Host")
            .Static("Name", (int i) => "name " + i.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Raw("Spread", ctx =>
            {
                // as many results as arguments, after calling back into Lua from a deep stack
                int n = ctx.ArgCount;
                // The callback runs while all the arguments are still on the stack, so it must
                // leave them in place for the loop below. The test's function adds 1 to 6, making
                // `echoed` 21.
                int echoed = ctx.Get<LuaFunction>(1).Invoke<int, int, int, int, int, int, int>(1, 2, 3, 4, 5, 6);
                // Argument 1 is the function, so the values start at 2 and there are `n - 1`
                // results.
                for (int i = 2; i <= n; i++) ctx.Push(ctx.Get<long>(i) + echoed);
                return n - 1;
            });
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_failing_finalizer_is_logged_with_its_traceback_and_the_code_that_ran_the_collector_goes_on()
    {
        // Goes through `DoString` and not the fixture's `Run`, since `Run` fails the test as soon
        // as anything is logged, and the finalizer's error must be.
        _f.Lua.DoString("""
            local function explode(o) local detail = nil return detail.field end
            setmetatable({}, { __gc = explode })
            collectgarbage()
            collectgarbage()
            after = "went on"
            """, "test");

        // Assigned after both collections, so the global proves that the chunk ran to its end.
        Assert.Equal("went on", _f.Lua.GetGlobal<string>("after"));
        string logged = Assert.Single(_f.Errors);
        Assert.StartsWith("error in __gc metamethod (test:1: attempt to index a nil value (local 'detail'))\nstack traceback:", logged);
        Assert.Contains("test:1: in function <test:1>", logged);
    }

    /// <summary>
    /// Called straight from `pcall`, `setmetatable` has no script line to report, so that case
    /// expects no position; the cases that call it inside a Lua function expect `test:1:` first.
    /// </summary>
    [Theory]
    [InlineData("return pcall(function() setmetatable(1, {}) end)", "test:1: bad argument #1 to 'setmetatable' (table expected, got number)")]
    [InlineData("return pcall(function() setmetatable({}) end)", "test:1: bad argument #2 to 'setmetatable' (nil or table expected)")]
    [InlineData("return pcall(function() setmetatable({}, 5) end)", "test:1: bad argument #2 to 'setmetatable' (nil or table expected)")]
    [InlineData("local t = setmetatable({}, { __metatable = 'locked' }) return pcall(function() setmetatable(t, {}) end)", "test:1: cannot change a protected metatable")]
    [InlineData("return pcall(setmetatable, 1, {})", "bad argument #1 to 'setmetatable' (table expected, got number)")]
    [InlineData("return pcall(function() debug.setmetatable(1, 2) end)", "test:1: bad argument #2 to 'setmetatable' (nil or table expected)")]
    public void Setmetatable_refuses_what_Lua_refuses_in_Lua_s_words(string code, string expected)
    {
        Assert.Equal(expected, _f.Caught(code));
    }

    [Fact]
    public void Setmetatable_still_sets_clears_and_returns_its_table_and_wraps_a_finalizer_once()
    {
        // `wrapped` is whatever `__gc` holds after the first `setmetatable`. If the second call
        // wrapped it again the field would differ and `same` would be false. The metatable set on
        // 7 applies to all numbers, which is why `(5):twice()` gives 10 and why it is cleared
        // before the chunk returns.
        object? r = _f.Run("""
            local mt = { __gc = function() end, __index = { kind = "thing" } }
            local a = setmetatable({}, mt)
            local wrapped = rawget(mt, "__gc")
            local b = setmetatable({}, mt)
            local same = rawget(mt, "__gc") == wrapped
            local cleared = getmetatable(setmetatable(b, nil))
            local n = debug.setmetatable(7, { __index = { twice = function(x) return x * 2 end } })
            local twice = (5):twice()
            debug.setmetatable(7, nil)
            return getmetatable(a) == mt, a.kind, same, cleared, n, twice
            """);
        Assert.Equal(new object?[] { true, "thing", true, null, 7L, 10L }, r);
    }

    [Fact]
    public void The_bindings_metatables_are_out_of_reach_so_its_finalizer_stays_its_own()
    {
        object? r = _f.Run("""
            local a, b, v = Dog('rex'), Dog('fido'), Vector3(1, 2, 3)
            local ok, e = pcall(function() getmetatable(a).__gc = function() error('mine now') end end)
            return getmetatable(a), getmetatable(a) == getmetatable(b), getmetatable(v), ok, e
            """);
        Assert.Equal(new object?[] { "Dog", true, "Vector3", false, "test:2: attempt to index a string value" }, r);
    }

    [Fact]
    public void The_collector_keeps_its_pace_through_calls_that_hold_it()
    {
        // Every call returns a fresh string (a held push); finalizers run and memory stays small.
        int before = _f.Lua.MemoryKilobytes;
        object? r = _f.Run("""
            local collected = 0
            local mt = { __gc = function() collected = collected + 1 end }
            for i = 1, 300000 do
              local t = { Host.Name(i), i }
              if i % 100 == 0 then setmetatable({}, mt) end
            end
            return collected
            """);
        // One object in 100 has a finalizer, 3000 in all. More than 1000 must run while the loop
        // is still going, without any explicit collection.
        Assert.True((long)r! > 1000, $"only {r} of 3000 finalizers ran");
        Assert.True(_f.Lua.MemoryKilobytes - before < 4096, $"{_f.Lua.MemoryKilobytes - before} KB kept");
    }

    [Fact]
    public void A_collector_the_script_stopped_stays_stopped()
    {
        // `Host.Name` is called 20000 times with the collector stopped. If any of those calls
        // turned it back on, `isrunning` would return true or finalizers would raise `collected`
        // above 0.
        object? r = _f.Run("""
            collectgarbage("stop")
            local collected = 0
            local mt = { __gc = function() collected = collected + 1 end }
            for i = 1, 20000 do
              setmetatable({ Host.Name(i) }, mt)
            end
            local running = collectgarbage("isrunning")
            collectgarbage("restart")
            return running, collected
            """);
        Assert.Equal(new object?[] { false, 0L }, r);
    }

    [Fact]
    public void Values_cross_both_ways_from_deep_in_the_stack()
    {
        // `Spread` receives 61 arguments, the function and 1 to 60, and returns 60 results each
        // raised by 21: the first is 1 + 21 = 22, the last 60 + 21 = 81.
        object? r = _f.Run("""
            local args = {}
            for i = 1, 60 do args[i] = i end
            local out = { Host.Spread(function(a, b, c, d, e, f) return a + b + c + d + e + f end, table.unpack(args)) }
            return #out, out[1], out[60]
            """);
        Assert.Equal(new object?[] { 60L, 22L, 81L }, r);
        Assert.Equal(0, _f.Lua.StackTop);
    }
}
