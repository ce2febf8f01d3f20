/*
 * Binds Color to Lua as a value type with its channels, named colours, Lerp and arithmetic. The
 * operators map Lua metamethods to the C# operators of Color and yield new values rather than
 * changing an operand.
 */
using System.Globalization;
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>Colours cross by value; <c>c.r = 1</c> changes that script value only.</summary>
public static class ColorLua
{
    /// <summary>
    /// The constructor without arguments gives 0, 0, 0, 0, so its alpha is zero too. Channel
    /// setters take the colour by ref, since a by-value parameter would lose the write. Mul is
    /// bound with the number on either side because Lua passes operands in written order: c * 0.5
    /// and 0.5 * c need separate overloads. Both spellings, gray and grey, read Color.gray.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<Color>("Color")
            .Constructor(() => new Color(0, 0, 0, 0))
            .Constructor((float r, float g, float b) => new Color(r, g, b))
            .Constructor((float r, float g, float b, float a) => new Color(r, g, b, a))
            .Field("r", c => c.r, (ref Color c, float v) => c.r = v)
            .Field("g", c => c.g, (ref Color c, float v) => c.g = v)
            .Field("b", c => c.b, (ref Color c, float v) => c.b = v)
            .Field("a", c => c.a, (ref Color c, float v) => c.a = v)
            .StaticProperty("white", () => Color.white)
            .StaticProperty("black", () => Color.black)
            .StaticProperty("clear", () => Color.clear)
            .StaticProperty("red", () => Color.red)
            .StaticProperty("green", () => Color.green)
            .StaticProperty("blue", () => Color.blue)
            .StaticProperty("yellow", () => Color.yellow)
            .StaticProperty("gray", () => Color.gray)
            .StaticProperty("grey", () => Color.gray)
            .Static("Lerp", (Color a, Color b, float t) => Color.Lerp(a, b, t))
            .Operator(LuaMetaMethod.Mul, (Color a, Color b) => a * b)
            .Operator(LuaMetaMethod.Mul, (Color a, float k) => a * k)
            .Operator(LuaMetaMethod.Mul, (float k, Color a) => a * k)
            .Operator(LuaMetaMethod.Add, (Color a, Color b) => a + b)
            .Operator(LuaMetaMethod.Eq, (Color a, Color b) => a == b)
            .Operator(LuaMetaMethod.ToString, (Color c) => c.ToString());
}
