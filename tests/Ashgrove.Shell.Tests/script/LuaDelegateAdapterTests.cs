/*
 * Checks the delegates that ToDelegate makes from Lua functions: argument order, result
 * conversion, and what the .NET caller gets when the script misbehaves. A script error or a first
 * result of the wrong kind is logged in world.Errors, and the delegate returns the default of its
 * result type instead of throwing. Each test defines functions in a ScriptWorld, turns them into
 * delegates, calls them from C# and compares the results with script globals or the error list.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Tests.Script;

public class LuaDelegateAdapterTests
{
    [Fact]
    public void AComparisonThatReturnsZeroGivesZeroToTheSort()
    {
        using var world = new ScriptWorld();
        world.Run("calls = 0; cmp = function(a, b) calls = calls + 1; return 0 end");
        using var fn = world.Global<LuaFunction>("cmp");
        var comparison = fn.ToDelegate<Comparison<int>>();
        var seen = new List<int>();

        var list = new List<int> { 3, 1, 2 };
        // The wrapper records what the adapter hands to the sort, so a zero is seen as the sort
        // itself receives it.
        list.Sort((a, b) =>
        {
            int r = comparison(a, b);
            seen.Add(r);
            return r;
        });

        Assert.NotEmpty(seen);
        Assert.All(seen, r => Assert.Equal(0, r));
        // Equal counts show that each comparison made by the sort ran the script function exactly
        // once.
        Assert.Equal(seen.Count, world.Global<long>("calls"));
    }

    [Fact]
    public void AdaptersPassTheirArgumentsInOrder()
    {
        using var world = new ScriptWorld();
        world.Run("f = function(i, s) got = tostring(i) .. s end; g = function(i, o) gotName = o.name end; p = function(i) return i > 2 end");
        var go = new GameObject("thing");

        using (var f = world.Global<LuaFunction>("f")) f.ToDelegate<Action<int, string>>()(4, "x");
        using (var g = world.Global<LuaFunction>("g")) g.ToDelegate<Action<int, EngineObject>>()(1, go);
        Predicate<int> p;
        // This delegate is called after its function handle has been disposed, so it must keep the
        // script function alive by itself.
        using (var pf = world.Global<LuaFunction>("p")) p = pf.ToDelegate<Predicate<int>>();

        Assert.Equal("4x", world.Global<string>("got"));
        Assert.Equal("thing", world.Global<string>("gotName"));
        Assert.True(p(3));
        Assert.False(p(2));
    }

    [Fact]
    public void AFailingScriptGivesTheResultTypesDefault()
    {
        using var world = new ScriptWorld();
        world.Run("f = function() error('no number') end; s = function(x) error('no text') end");
        Func<int> f;
        Func<string, string> s;
        using (var ff = world.Global<LuaFunction>("f")) f = ff.ToDelegate<Func<int>>();
        using (var sf = world.Global<LuaFunction>("s")) s = sf.ToDelegate<Func<string, string>>();

        // The int result falls back to 0 and the string result to null. Both failures are logged
        // with a traceback, and neither reaches the caller as an exception.
        Assert.Equal(0, f());
        Assert.Null(s("a"));
        Assert.Equal(2, world.Errors.Count(e => e.Contains("stack traceback:")));
    }

    /// <summary>
    /// Each row gives the adapter, the Lua expression to return, and the reason expected in the
    /// log. A nil for count is refused rather than read as 0, and validate expects a number for its
    /// char result, so the text 'a' is refused too.
    /// </summary>
    [Theory]
    [InlineData("comparison", "'abc'", "number expected, got string")]
    [InlineData("count", "'text'", "number expected, got string")]
    [InlineData("count", "nil", "number expected, got nil")]
    [InlineData("predicate", "{}", "boolean expected, got table")]
    [InlineData("rename", "{}", "string expected, got table")]
    [InlineData("sprite", "5", "Sprite expected, got number")]
    [InlineData("validate", "'a'", "number expected, got string")]
    public void AFirstResultOfTheWrongKindIsAScriptErrorAndGivesTheDefault(string adapter, string result, string why)
    {
        using var world = new ScriptWorld();
        // The chunk is a single line, which is why the logged message places the function at
        // test:1.
        world.Run($"f = function() return {result} end");
        using var fn = world.Global<LuaFunction>("f");

        (object? got, object? fallback) = adapter switch
        {
            "comparison" => ((object?)fn.ToDelegate<Comparison<int>>()(1, 2), (object?)0),
            "count" => (fn.ToDelegate<Func<int>>()(), 0),
            "predicate" => (fn.ToDelegate<Predicate<int>>()(1), false),
            "rename" => (fn.ToDelegate<Func<string, string>>()("a"), null),
            "sprite" => (fn.ToDelegate<Func<string, Sprite>>()("icon"), null),
            "validate" => (fn.ToDelegate<InputField.OnValidateInput>()("ab", 2, 'c'), '\0'),
            _ => throw new ArgumentOutOfRangeException(nameof(adapter)),
        };

        Assert.Equal(fallback, got);
        Assert.Equal($"bad result #1 from the script function at test:1 ({why})", Assert.Single(world.Errors));
    }

    [Fact]
    public void ASortWhoseComparisonAnswersTextGoesOnWithoutAnException()
    {
        using var world = new ScriptWorld();
        world.Run("cmp = function(a, b) return 'less' end");
        using var fn = world.Global<LuaFunction>("cmp");
        var list = new List<int> { 3, 1, 2 };

        // Each textual answer becomes 0, so the sort sees all elements as equal and runs to its
        // end. Only the element count is checked afterwards, as the resulting order carries no
        // meaning.
        list.Sort(fn.ToDelegate<Comparison<int>>());

        Assert.Equal(3, list.Count);
        Assert.NotEmpty(world.Errors);
        Assert.All(world.Errors, e => Assert.StartsWith("bad result #1 from the script function at test:1", e));
    }
}
