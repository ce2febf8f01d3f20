/*
 * Uses `LuaRegisteredShapeConverter` directly, without a script, on values pushed to the main Lua
 * stack. A shape must first be registered with the state; until then the converter throws and
 * `TypesNeedingRegistration` lists any bound member's types that lack one. Because these tests
 * handle the raw stack themselves, those that push a value also restore the stack top.
 */
using Ashgrove.Lua.Conversion;
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua.Tests;

/// <summary>
/// Arrays, lists, dictionaries and nullables in a build without a JIT: their converters come from
/// the state's registrations, and a member using an unregistered one is found before it runs.
/// </summary>
public class RegisteredShapeTests : IDisposable
{
    private readonly LuaFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Pushes the value, then reads it back from the top of the stack, so the result has passed
    /// through both directions of the converter. T must already be registered.
    /// </summary>
    private T RoundTrip<T>(T value)
    {
        var conv = new LuaRegisteredShapeConverter<T>();
        IntPtr L = _f.Lua.MainL;
        int top = lua_gettop(L);
        try
        {
            conv.Push(_f.Lua, L, value);
            Assert.Equal(2, conv.Score(_f.Lua, L, -1)); // a table: converted
            return conv.Read(_f.Lua, L, -1);
        }
        finally
        {
            // Restores the stack even when a conversion throws or the score check fails.
            lua_settop(L, top);
        }
    }

    [Fact]
    public void A_registered_shape_crosses_both_ways()
    {
        _f.Lua.RegisterArray<int>();
        _f.Lua.RegisterList<string>();
        _f.Lua.RegisterDictionary<string, double>();

        Assert.Equal(new[] { 4, 5, 6 }, RoundTrip(new[] { 4, 5, 6 }));
        Assert.Equal(new List<string> { "a", "b" }, RoundTrip(new List<string> { "a", "b" }));
        Assert.Equal(new Dictionary<string, double> { ["x"] = 1.5 }, RoundTrip(new Dictionary<string, double> { ["x"] = 1.5 }));
    }

    [Fact]
    public void A_registered_nullable_reads_nil_as_null()
    {
        _f.Lua.RegisterNullable<int>();
        var conv = new LuaRegisteredShapeConverter<int?>();
        IntPtr L = _f.Lua.MainL;
        int top = lua_gettop(L);
        // Null is pushed first, so it lies at -2 beneath the 7 at -1.
        conv.Push(_f.Lua, L, null);
        conv.Push(_f.Lua, L, 7);
        Assert.Null(conv.Read(_f.Lua, L, -2));
        Assert.Equal(7, conv.Read(_f.Lua, L, -1));
        lua_settop(L, top);
    }

    [Fact]
    public void An_unregistered_shape_is_refused_with_its_name()
    {
        var conv = new LuaRegisteredShapeConverter<List<float>>();
        // The refusal comes from `Push` itself, and the message names the element type as well as
        // the list.
        var e = Assert.Throws<LuaException>(() => conv.Push(_f.Lua, _f.Lua.MainL, [1f]));
        Assert.StartsWith("List<Single> crosses to scripts only once registered", e.Message);
    }

    [Fact]
    public void Members_using_unregistered_shapes_or_delegates_are_listed_until_registered()
    {
        // The members are only bound, never called: their signatures are enough to find the types.
        _f.Lua.Class<RegisteredShapeTests>("Holder")
            .Static("Take", (int[] items, Action<int> each) => items.Length)
            .Static("Map", () => new Dictionary<string, List<float>>());

        // `List<float>` appears only as the dictionary's value type, yet it is listed separately.
        // Both sides are sorted because the order of the list does not matter here.
        Assert.Equal(
            new[] { typeof(int[]), typeof(Action<int>), typeof(Dictionary<string, List<float>>), typeof(List<float>) }.OrderBy(t => t.FullName),
            _f.Lua.TypesNeedingRegistration().OrderBy(t => t.FullName));

        _f.Lua.RegisterArray<int>();
        _f.Lua.RegisterDelegate<Action<int>>(fn => fn.Call);
        _f.Lua.RegisterDictionary<string, List<float>>();
        // Registering the dictionary does not cover its value type, so the inner list needs its
        // own registration before the list is empty.
        _f.Lua.RegisterList<float>();
        Assert.Empty(_f.Lua.TypesNeedingRegistration());
    }
}
