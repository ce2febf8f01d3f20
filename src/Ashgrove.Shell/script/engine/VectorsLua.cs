/*
 * Extends the numeric vector classes with engine-style members, taking the 3D directions and
 * movement helpers from MathEx and the rest from System.Numerics. Constants have getters but no
 * setters, so a script cannot reassign them.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>Vector2, Vector3 and Vector4 by value, with the engine's direction constants and helpers added.</summary>
public static class VectorsLua
{
    public static void Register(LuaState lua)
    {
        // Comes first because the calls below add members to vector classes of the same names.
        LuaNumerics.Register(lua);
        // sqrMagnitude skips the square root, so (3, 4) gives 25, not 5.
        lua.Class<Vector2>("Vector2")
            .StaticProperty("zero", () => Vector2.Zero)
            .StaticProperty("one", () => Vector2.One)
            .StaticProperty("up", () => Vector2.UnitY)
            .StaticProperty("down", () => -Vector2.UnitY)
            .StaticProperty("left", () => -Vector2.UnitX)
            .StaticProperty("right", () => Vector2.UnitX)
            .Property("sqrMagnitude", v => v.LengthSquared())
            .Static("MoveTowards", (Vector2 a, Vector2 b, float maxDelta) => MathEx.MoveTowards(a, b, maxDelta));
        // Normalize returns a zero vector unchanged, because dividing by its zero length would put
        // NaN in each component. Scale multiplies by component: (1, 2, 3) and (4, 5, 6) give (4,
        // 10, 18).
        lua.Class<Vector3>("Vector3")
            .StaticProperty("up", () => MathEx.Up)
            .StaticProperty("down", () => -MathEx.Up)
            .StaticProperty("forward", () => MathEx.Forward)
            .StaticProperty("back", () => -MathEx.Forward)
            .StaticProperty("right", () => MathEx.Right)
            .StaticProperty("left", () => -MathEx.Right)
            .Static("Angle", (Vector3 a, Vector3 b) => MathEx.Angle(a, b))
            .Static("MoveTowards", (Vector3 a, Vector3 b, float maxDelta) => MathEx.MoveTowards(a, b, maxDelta))
            .Static("Normalize", (Vector3 v) => v == Vector3.Zero ? v : Vector3.Normalize(v))
            .Static("Scale", (Vector3 a, Vector3 b) => a * b)
            .Static("Max", (Vector3 a, Vector3 b) => Vector3.Max(a, b))
            .Static("Min", (Vector3 a, Vector3 b) => Vector3.Min(a, b));
        lua.Class<Vector4>("Vector4")
            .StaticProperty("zero", () => Vector4.Zero)
            .StaticProperty("one", () => Vector4.One);
    }
}
