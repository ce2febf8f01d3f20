/*
 * Gives scripts arithmetic and geometry on four System.Numerics structs by describing each one to
 * the state through a chained class builder. A single call runs the chains one after another, and
 * the class keeps no state of its own, so what is registered lives in the LuaState passed in. The
 * lambdas are typed, which fixes the conversions at registration, and script calls later run those
 * lambdas directly. Components are written through ref setters that reach the value inside the
 * script's userdata, while computed values such as lengths are getters without a setter.
 */
using System.Globalization;
using System.Numerics;

namespace Ashgrove.Lua;

/// <summary>
/// System.Numerics vectors and quaternions for scripts, by value: <c>Vector3(1, 2, 3)</c>,
/// <c>v.x</c>, <c>v.x = 4</c> (changes that userdata only), <c>a + b</c>, <c>v * 2</c>, <c>a == b</c>.
/// </summary>
public static class LuaNumerics
{
    /// <summary>
    /// Must run on the thread that owns the state, since Class throws on any other and on a
    /// disposed state. The four structs hold only floats, so they pass the builder's check that a
    /// struct crossing by value contains no references.
    /// </summary>
    public static void Register(LuaState lua)
    {
        ArgumentNullException.ThrowIfNull(lua);

        // Normalizing a zero vector would divide by a zero length and give NaN, so normalized
        // returns it unchanged; (3, 4) has magnitude 5 and gives (0.6, 0.8). Mul is registered in
        // both operand orders so that v * 2 and 2 * v both resolve. Lerp does not clamp t, so t =
        // 2 lands beyond b. The invariant culture keeps a decimal point in the text whatever the
        // machine's locale.
        lua.Class<Vector2>("Vector2")
            .Constructor(() => Vector2.Zero)
            .Constructor((float x, float y) => new Vector2(x, y))
            .Field("x", v => v.X, (ref Vector2 v, float x) => v.X = x)
            .Field("y", v => v.Y, (ref Vector2 v, float y) => v.Y = y)
            .Property("magnitude", v => v.Length())
            .Property("normalized", v => v == Vector2.Zero ? v : Vector2.Normalize(v))
            .Static("Dot", (Vector2 a, Vector2 b) => Vector2.Dot(a, b))
            .Static("Distance", (Vector2 a, Vector2 b) => Vector2.Distance(a, b))
            .Static("Lerp", (Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, t))
            .Operator(LuaMetaMethod.Add, (Vector2 a, Vector2 b) => a + b)
            .Operator(LuaMetaMethod.Sub, (Vector2 a, Vector2 b) => a - b)
            .Operator(LuaMetaMethod.Mul, (Vector2 a, float k) => a * k)
            .Operator(LuaMetaMethod.Mul, (float k, Vector2 a) => a * k)
            .Operator(LuaMetaMethod.Div, (Vector2 a, float k) => a / k)
            .Operator(LuaMetaMethod.Unm, (Vector2 a) => -a)
            .Operator(LuaMetaMethod.Eq, (Vector2 a, Vector2 b) => a == b)
            .Operator(LuaMetaMethod.ToString, (Vector2 a) => string.Create(CultureInfo.InvariantCulture, $"({a.X}, {a.Y})"));

        // The two-number constructor sets z to 0. sqrMagnitude skips the square root, which suits
        // comparing lengths: (1, 2, 2) gives 9, against a magnitude of 3. Cross depends on
        // argument order: x cross y is +z, and swapping them gives -z. The zero and one getters
        // have no setter and run on each read.
        lua.Class<Vector3>("Vector3")
            .Constructor(() => Vector3.Zero)
            .Constructor((float x, float y) => new Vector3(x, y, 0))
            .Constructor((float x, float y, float z) => new Vector3(x, y, z))
            .Field("x", v => v.X, (ref Vector3 v, float x) => v.X = x)
            .Field("y", v => v.Y, (ref Vector3 v, float y) => v.Y = y)
            .Field("z", v => v.Z, (ref Vector3 v, float z) => v.Z = z)
            .Property("magnitude", v => v.Length())
            .Property("sqrMagnitude", v => v.LengthSquared())
            .Property("normalized", v => v == Vector3.Zero ? v : Vector3.Normalize(v))
            .Static("Dot", (Vector3 a, Vector3 b) => Vector3.Dot(a, b))
            .Static("Cross", (Vector3 a, Vector3 b) => Vector3.Cross(a, b))
            .Static("Distance", (Vector3 a, Vector3 b) => Vector3.Distance(a, b))
            .Static("Lerp", (Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t))
            .StaticProperty("zero", () => Vector3.Zero)
            .StaticProperty("one", () => Vector3.One)
            .Operator(LuaMetaMethod.Add, (Vector3 a, Vector3 b) => a + b)
            .Operator(LuaMetaMethod.Sub, (Vector3 a, Vector3 b) => a - b)
            .Operator(LuaMetaMethod.Mul, (Vector3 a, float k) => a * k)
            .Operator(LuaMetaMethod.Mul, (float k, Vector3 a) => a * k)
            .Operator(LuaMetaMethod.Div, (Vector3 a, float k) => a / k)
            .Operator(LuaMetaMethod.Unm, (Vector3 a) => -a)
            .Operator(LuaMetaMethod.Eq, (Vector3 a, Vector3 b) => a == b)
            .Operator(LuaMetaMethod.ToString, (Vector3 a) => string.Create(CultureInfo.InvariantCulture, $"({a.X}, {a.Y}, {a.Z})"));

        // Halving a Vector4 goes through Mul with 0.5, as Div is registered for Vector2 and
        // Vector3 only.
        lua.Class<Vector4>("Vector4")
            .Constructor(() => Vector4.Zero)
            .Constructor((float x, float y, float z, float w) => new Vector4(x, y, z, w))
            .Field("x", v => v.X, (ref Vector4 v, float x) => v.X = x)
            .Field("y", v => v.Y, (ref Vector4 v, float y) => v.Y = y)
            .Field("z", v => v.Z, (ref Vector4 v, float z) => v.Z = z)
            .Field("w", v => v.W, (ref Vector4 v, float w) => v.W = w)
            .Operator(LuaMetaMethod.Add, (Vector4 a, Vector4 b) => a + b)
            .Operator(LuaMetaMethod.Sub, (Vector4 a, Vector4 b) => a - b)
            .Operator(LuaMetaMethod.Mul, (Vector4 a, float k) => a * k)
            .Operator(LuaMetaMethod.Mul, (float k, Vector4 a) => a * k)
            .Operator(LuaMetaMethod.Unm, (Vector4 a) => -a)
            .Operator(LuaMetaMethod.Eq, (Vector4 a, Vector4 b) => a == b)
            .Operator(LuaMetaMethod.ToString, (Vector4 a) => string.Create(CultureInfo.InvariantCulture, $"({a.X}, {a.Y}, {a.Z}, {a.W})"));

        // The empty constructor gives the identity (0, 0, 0, 1), which rotates nothing.
        // CreateFromAxisAngle expects radians and a unit axis, hence the conversion and Normalize;
        // the axis needs a nonzero length. AngleAxis(90, (0, 0, 2)) gives about (0, 0, 0.707,
        // 0.707), which turns (1, 0, 0) into (0, 1, 0). The second operand's type picks the Mul
        // overload: a * b composes rotations, applying b first, and q * v rotates a vector. Eq
        // compares components, so q and its negation differ though they rotate alike.
        lua.Class<Quaternion>("Quaternion")
            .Constructor(() => Quaternion.Identity)
            .Constructor((float x, float y, float z, float w) => new Quaternion(x, y, z, w))
            .Field("x", q => q.X, (ref Quaternion q, float x) => q.X = x)
            .Field("y", q => q.Y, (ref Quaternion q, float y) => q.Y = y)
            .Field("z", q => q.Z, (ref Quaternion q, float z) => q.Z = z)
            .Field("w", q => q.W, (ref Quaternion q, float w) => q.W = w)
            .StaticProperty("identity", () => Quaternion.Identity)
            .Static("AngleAxis", (float degrees, Vector3 axis) => Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f))
            .Operator(LuaMetaMethod.Mul, (Quaternion a, Quaternion b) => a * b)
            .Operator(LuaMetaMethod.Mul, (Quaternion q, Vector3 v) => Vector3.Transform(v, q))
            .Operator(LuaMetaMethod.Eq, (Quaternion a, Quaternion b) => a == b)
            .Operator(LuaMetaMethod.ToString, (Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"({q.X}, {q.Y}, {q.Z}, {q.W})"));
    }
}
