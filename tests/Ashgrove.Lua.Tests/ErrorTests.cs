/*
 * Checks how failures cross between C# and Lua. Exceptions thrown by the `Host` callbacks become
 * Lua errors that `pcall` can catch, while errors no script catches end up in the fixture's log
 * with a traceback. `Caught` reads the first kind and `Fail` the second, requiring exactly one new
 * log entry. Several tests end by checking that the Lua stack is back at zero.
 */
namespace Ashgrove.Lua.Tests;

public class ErrorTests : IDisposable
{
    private readonly LuaFixture _f = new();
    private LuaFunction? _held;

    public ErrorTests()
    {
        // The callbacks cover an ordinary exception, a `LuaException`, a function kept for later,
        // a call back into Lua and a property getter that throws on a null string.
        _f.Lua.Class<ErrorTests>("Host")
            .Static("Boom", (string m) => throw new InvalidOperationException(m))
            .Static("Refuse", (int code) => code < 0 ? throw new LuaException("code must be positive") : code)
            .Static("Keep", (LuaFunction fn) => _held = fn)
            .Static("CallBack", (LuaFunction fn, int x) => fn.Invoke<int, int>(x))
            .StaticProperty("Broken", () => ((string?)null)!.Length);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_CSharp_exception_in_a_callback_is_a_Lua_error_pcall_catches()
    {
        object? r = _f.Run("""
            local ok, e = pcall(Host.Boom, 'bad thing')
            local ok2, e2 = pcall(function()
              Host.Boom('inner')
            end)
            return ok, e, ok2, e2, Host.Refuse(5)
            """);
        var v = Assert.IsType<object?[]>(r);
        Assert.Equal(false, v[0]);
        Assert.Equal("Host.Boom: InvalidOperationException: bad thing", v[1]);
        Assert.Equal(false, v[2]);
        Assert.Equal("test:3: Host.Boom: InvalidOperationException: inner", v[3]);
        Assert.Equal(5L, v[4]);
    }

    [Fact]
    public void A_LuaException_gives_exactly_its_text()
    {
        // Only the script position is added here: unlike other exceptions, the text carries
        // neither the member nor the exception type.
        Assert.Equal("test:1: code must be positive", _f.Caught("return pcall(function() local r = Host.Refuse(-1) return r end)"));
    }

    [Fact]
    public void Uncaught_errors_are_logged_with_a_traceback_and_the_state_stays_usable()
    {
        string logged = _f.Fail("""
            local function inner() Host.Boom('deep') end
            local function outer() inner() end
            outer()
            """);
        Assert.StartsWith("test:1: Host.Boom: InvalidOperationException: deep\nstack traceback:", logged);
        Assert.Contains("'inner'", logged);
        Assert.Contains("'outer'", logged);
        Assert.Contains("Broken", _f.Fail("return Host.Broken"));
        Assert.Contains("attempt to call a nil value", _f.Fail("nothing()"));
        // A table has no message text of its own, so the log describes the type of the error
        // object.
        Assert.Contains("(error object is a table value)", _f.Fail("error({})"));
        Assert.Equal(0, _f.Lua.StackTop);
        Assert.Equal(3L, _f.Run("return 1 + 2"));
    }

    [Fact]
    public void Errors_across_nested_calls_stay_on_their_side_of_the_boundary()
    {
        // Lua -> C# -> Lua that fails -> logged at the inner pcall, C# returns default, Lua goes on.
        object? r = _f.Lua.DoString("return Host.CallBack(function(x) error('nope') end, 1), Host.CallBack(function(x) return x * 3 end, 2)", "test");
        // The first callback fails and `Invoke<int, int>` returns 0, which reaches the script as
        // an ordinary result; the second returns 2 * 3 = 6.
        Assert.Equal(new object?[] { 0L, 6L }, r);
        Assert.Single(_f.Errors);
        Assert.StartsWith("test:1: nope\nstack traceback:", _f.Errors[0]);
    }

    [Fact]
    public void Many_failing_calls_leave_the_stacks_balanced()
    {
        // A slot leaked by each failure would add up over 20000 rounds, where a single call could
        // hide it.
        object? r = _f.Run("""
            local failures = 0
            for i = 1, 20000 do
              if not pcall(Host.Boom, 'x') then failures = failures + 1 end
            end
            return failures
            """);
        Assert.Equal(20000L, r);
        _f.Run("Host.Keep(function(a) error('always') end)");
        for (int i = 0; i < 2000; i++) _held!.Call(i);
        // Exactly 2000 entries, one per call of the held function; the errors `pcall` caught in
        // the loop above add none.
        Assert.Equal(2000, _f.Errors.Count);
        Assert.Equal(0, _f.Lua.StackTop);
    }
}
