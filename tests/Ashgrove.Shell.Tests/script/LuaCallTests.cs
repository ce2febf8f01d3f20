/*
 * Exercises LuaCall, which calls script functions held in a Lua table or as a function handle.
 * Most tests run the Listener script in a fresh ScriptWorld, call into its table t, then read what
 * happened from the script's own calls list or from world.Errors. The script must run before its
 * globals are fetched, and the fetched handles are disposed before the world because using
 * declarations unwind in reverse order.
 */
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Tests.Script;

public class LuaCallTests
{
    /// <summary>
    /// The function viaIndex is not in t itself and is reachable only through the metatable's
    /// __index. The method entry records self == t, so a wrong first argument would show as false.
    /// </summary>
    private const string Listener = """
        calls = {}
        local base = { viaIndex = function(self, a) calls[#calls + 1] = "index:" .. tostring(a) end }
        t = setmetatable({
          method = function(self, a, b) calls[#calls + 1] = tostring(self == t) .. ":" .. tostring(a) .. ":" .. tostring(b) end,
          plain = function(a, b) calls[#calls + 1] = tostring(a) .. ":" .. tostring(b) end,
          notAFunction = 42,
          failing = function(self) local x = nil; return x.y end,
          results = function(self, n) if n == 0 then return end if n == 1 then return "one" end return 1, "two" end,
        }, { __index = base })
        """;

    [Fact]
    public void MethodFormPassesTheTableFirstAndPlainFormOnlyTheArguments()
    {
        using var world = new ScriptWorld();
        world.Run(Listener);
        using var t = world.Global<LuaTable>("t");

        LuaCall.CallMethod(t, "method", 1, "x");
        LuaCall.CallPlain(t, "plain", true, 2.5);
        LuaCall.CallMethod(t, "viaIndex", 3); // found through the table's __index: an ordinary read

        using var calls = world.Global<LuaTable>("calls");
        Assert.Equal("true:1:x", calls.RawGet<string>(1));
        // The plain form passes no table, so a is true and b is 2.5; with t passed first, the
        // entry would begin with the table's text instead.
        Assert.Equal("true:2.5", calls.RawGet<string>(2));
        Assert.Equal("index:3", calls.RawGet<string>(3));
    }

    [Theory]
    [InlineData("notAFunction")]
    [InlineData("missing")]
    public void ValuesThatAreNotFunctionsAreSkippedSilently(string key)
    {
        using var world = new ScriptWorld();
        world.Run(Listener);
        using var t = world.Global<LuaTable>("t");

        Assert.False(LuaCall.HasFunction(t, key));
        LuaCall.CallMethod(t, key, 1);
        Assert.Null(LuaCall.InvokeMethod(t, key));

        Assert.Empty(world.Errors);
        LuaCall.CallMethod(null, key); // no table: nothing to call
    }

    [Fact]
    public void ResultsAreNothingTheValueOrAnArray()
    {
        using var world = new ScriptWorld();
        world.Run(Listener);
        using var t = world.Global<LuaTable>("t");

        Assert.Null(LuaCall.InvokeMethod(t, "results", 0));
        Assert.Equal("one", LuaCall.InvokeMethod(t, "results", 1));
        // Two results come back as an object array, and the Lua integer 1 arrives as a long, hence
        // 1L.
        Assert.Equal(new object?[] { 1L, "two" }, LuaCall.InvokeMethod(t, "results", 2));
    }

    [Fact]
    public void AScriptErrorInACallbackIsLoggedWithATracebackAndTheCallerCarriesOn()
    {
        using var world = new ScriptWorld();
        world.Run(Listener);
        using var t = world.Global<LuaTable>("t");

        LuaCall.CallMethod(t, "failing");
        var result = LuaCall.InvokeMethod(t, "failing");
        LuaCall.CallPlain(t, "plain", "after", "error");

        Assert.Null(result);
        // The failing function is called once in each form, giving two logged errors. It records
        // nothing in calls, so the later plain call is entry 1.
        Assert.Equal(2, world.Errors.Count(e => e.Contains("attempt to index") && e.Contains("stack traceback:")));
        using var calls = world.Global<LuaTable>("calls");
        Assert.Equal("after:error", calls.RawGet<string>(1));
    }

    [Fact]
    public void HeldFunctionsAreCalledWhenPresent()
    {
        using var world = new ScriptWorld();
        world.Run("f = function(a, b) return a + b end");
        using var f = world.Global<LuaFunction>("f");

        Assert.Equal(5L, LuaCall.Invoke(f, 2L, 3L));
        Assert.Null(LuaCall.Invoke(null, 1));
    }
}
