/*
 * Checks that value types, both the built-in numeric ones and the host's Color, can be built,
 * calculated with and compared in Lua, and that they cross the border as copies.
 */
using System.Numerics;

namespace Ashgrove.Lua.Tests;

public class ValueTypeTests : IDisposable
{
    private readonly LuaFixture _f = new();

    public ValueTypeTests() => SampleBindings.Register(_f.Lua);

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("Vector3(1, 2, 3) - Vector3(1, 1, 1)", 0, 1, 2)]
    [InlineData("Vector3(1, 2, 3) * 2", 2, 4, 6)]
    [InlineData("2 * Vector3(1, 2, 3)", 2, 4, 6)]
    [InlineData("Vector3(2, 4, 6) / 2", 1, 2, 3)]
    [InlineData("-Vector3(1, 2, 3)", -1, -2, -3)]
    [InlineData("Vector3.Cross(Vector3(1, 0, 0), Vector3(0, 1, 0))", 0, 0, 1)]
    [InlineData("Vector3()", 0, 0, 0)]
    [InlineData("Vector3(1, 2)", 1, 2, 0)]
    [InlineData("Vector3.one", 1, 1, 1)]
    [InlineData("Quaternion.identity * Vector3(1, 2, 3)", 1, 2, 3)]
    public void Vector_arithmetic_and_constructors(string expression, float x, float y, float z)
    {
        // Going through a global lets the result be read back as a typed Vector3.
        _f.Run("v = " + expression);
        Assert.Equal(new Vector3(x, y, z), _f.Lua.GetGlobal<Vector3>("v"));
    }

    [Fact]
    public void Values_cross_by_value_and_fields_write_in_place()
    {
        var start = new Vector3(1, 2, 3);
        _f.Lua.SetGlobal("v", start);
        _f.Run("v.x = 10; w = Vector3(1, 2, 3)");
        Assert.Equal(new Vector3(10, 2, 3), _f.Lua.GetGlobal<Vector3>("v"));
        // The script wrote to its own copy, so the C# struct keeps x = 1.
        Assert.Equal(new Vector3(1, 2, 3), start);
        // w equals a separately built vector with the same components, so equality is by value; v
        // differs because its x is now 10.
        Assert.Equal(new object?[] { true, false, "(1, 2, 3)", 3.0 },
            _f.Run("return w == Vector3(1, 2, 3), w == v, tostring(w), Vector3(0, 3, 0).magnitude"));
    }

    [Fact]
    public void A_colour_registered_by_the_host_crosses_by_value()
    {
        // The values used are exact in binary, so the float results can be compared without a
        // tolerance: 0.5 * 0.5 is exactly 0.25.
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), (Color)_f.Run("local c = Color(1, 0.5, 0, 1) * 0.5 return c")!);
        Assert.Equal(0.5, _f.Run("local c = Color(1, 0.5, 0, 1) return c.g"));
        Assert.EndsWith("'h' is not a registered member of Color", _f.Caught("return pcall(function() return Color(1, 1, 1, 1).h end)"));
    }
}
