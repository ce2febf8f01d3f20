/*
 * Checks that Lua functions turn into typed C# delegates and back. The constructor binds `Host`
 * members that take or return delegates, so a script function passed to one is converted on the
 * way in. Other tests convert a held `LuaFunction` with `ToDelegate`. The fixture captures logged
 * errors, which matters because a failing script behind a delegate reports through the log and not
 * through an exception.
 */
namespace Ashgrove.Lua.Tests;

public class DelegateTests : IDisposable
{
    private readonly LuaFixture _f = new();
    private Action<string>? _listener;

    public DelegateTests()
    {
        // `Scorer` gets its adapter here, so `Host.Score` can accept a script function; a delegate
        // type with none is refused, as the last test shows.
        _f.Lua.RegisterDelegate<Scorer>(fn => fn.Invoke<string, int, int>);
        _f.Lua.Class<DelegateTests>("Host")
            .Static("Listen", (Action<string> a) => _listener = a)
            .Static("Sort", (int[] items, Comparison<int> compare) =>
            {
                Array.Sort(items, compare);
                return items;
            })
            .Static("Score", (Scorer s) => s("ann", 2))
            .Static("Echo", (Action<string> a) => a);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_script_function_becomes_a_typed_delegate()
    {
        // The delegate outlives the chunk that created it: `_listener` is called from C#
        // afterwards, and `got` is a global so that a second chunk can read it.
        _f.Run("got = {} Host.Listen(function(s) got[#got + 1] = s end)");
        _listener!("a");
        _listener!("b");
        Assert.Equal(new object?[] { 2L, "b" }, _f.Run("return #got, got[2]"));

        // `b - a` reverses the natural order, so {1, 3, 2} comes back as 3, 2, 1.
        Assert.Equal(new[] { 3, 2, 1 }, _f.Lua.DoString("return Host.Sort({1, 3, 2}, function(a, b) return b - a end)") is LuaTable t
            ? new[] { t.RawGet<int>(1), t.RawGet<int>(2), t.RawGet<int>(3) } : null);
        // `Host.Score` passes "ann" and 2, giving 3 * 4 + 2 - 2 = 12.
        Assert.Equal(12L, _f.Run("return Host.Score(function(name, bonus) return #name * 4 + bonus - 2 end)"));
    }

    [Fact]
    public void Delegates_from_held_functions_work_from_CSharp()
    {
        var fn = (LuaFunction)_f.Run("return function(a, b) return a * b end")!;
        Func<int, int, int> mul = fn.ToDelegate<Func<int, int, int>>();
        Comparison<int> zero = ((LuaFunction)_f.Run("return function(a, b) return 0 end")!).ToDelegate<Comparison<int>>();
        Assert.Equal(42, mul(6, 7));
        var items = new List<int> { 3, 1, 2 };
        Assert.Equal(0, zero(5, 9));
        items.Sort(zero);
        Assert.Equal(3, items.Count);
    }

    [Fact]
    public void A_failing_script_in_a_delegate_logs_a_traceback_and_returns_the_default()
    {
        var fn = (LuaFunction)_f.Run("""
            return function(n)
              local t = nil
              return t.field + n
            end
            """)!;
        Func<int, int> f = fn.ToDelegate<Func<int, int>>();
        // Adding to the indexed nil never happens, so no number comes back and the delegate yields
        // default(int); the string version below yields null.
        Assert.Equal(0, f(1));
        Func<int, string> g = fn.ToDelegate<Func<int, string>>();
        Assert.Null(g(1));
        Assert.Equal(0, fn.Invoke<int, int>(1));
        Assert.False(fn.LastCallSucceeded);
        // One entry for each failing call: `f`, `g` and the direct `Invoke`.
        Assert.Equal(3, _f.Errors.Count);
        Assert.StartsWith("test:3: attempt to index a nil value (local 't')\nstack traceback:", _f.Errors[0]);
        Assert.Equal(0, _f.Lua.StackTop);
    }

    [Fact]
    public void A_delegate_made_from_a_script_function_goes_back_as_that_function()
    {
        Assert.Equal(true, _f.Run("local f = function() end return rawequal(Host.Echo(f), f)"));
    }

    [Fact]
    public void A_delegate_type_without_an_adapter_is_refused_with_its_name()
    {
        // `Unadapted` serves only as the type the static member is bound under.
        _f.Lua.Class<Unadapted>("Unadapted").Static("Take", (EventHandler h) => 1);
        Assert.EndsWith("bad argument #1 to 'Unadapted.Take' (no delegate adapter registered for EventHandler)",
            _f.Caught("return pcall(Unadapted.Take, function() end)"));
    }

    private sealed class Unadapted
    {
    }
}
