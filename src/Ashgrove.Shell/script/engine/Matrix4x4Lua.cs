/*
 * Exposes System.Numerics matrices to Lua, with factories, derived properties, point and vector
 * transforms and operators. Most entries call the library directly; TRS and MultiplyPoint have
 * methods of their own.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>
/// 4x4 matrices by value, in the engine's row-vector form (a point times the matrix). <c>a * b</c>
/// applies b first and then a, so that <c>(a * b):MultiplyPoint3x4(p)</c> equals
/// <c>a:MultiplyPoint3x4(b:MultiplyPoint3x4(p))</c>.
/// </summary>
public static class Matrix4x4Lua
{
    /// <summary>
    /// The argumentless constructor yields identity, while zero is the struct's default. A matrix
    /// that can't be inverted returns the zero matrix as its inverse, with no error raised.
    /// MultiplyPoint3x4 applies translation but no divide, and MultiplyVector leaves translation
    /// out. Mul swaps its operands because the library's row-vector product applies the left factor
    /// first.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<Matrix4x4>("Matrix4x4")
            .Constructor(() => Matrix4x4.Identity)
            .StaticProperty("identity", () => Matrix4x4.Identity)
            .StaticProperty("zero", () => new Matrix4x4())
            .Static("TRS", (Vector3 position, Quaternion rotation, Vector3 scale) => TRS(position, rotation, scale))
            .Static("Translate", (Vector3 v) => Matrix4x4.CreateTranslation(v))
            .Static("Rotate", (Quaternion q) => Matrix4x4.CreateFromQuaternion(q))
            .Static("Scale", (Vector3 v) => Matrix4x4.CreateScale(v))
            .Property("inverse", m => Matrix4x4.Invert(m, out var inv) ? inv : new Matrix4x4())
            .Property("transpose", m => Matrix4x4.Transpose(m))
            .Property("determinant", m => m.GetDeterminant())
            .Property("isIdentity", m => m.IsIdentity)
            .Method("MultiplyPoint3x4", (Matrix4x4 m, Vector3 p) => Vector3.Transform(p, m))
            .Method("MultiplyPoint", (Matrix4x4 m, Vector3 p) => MultiplyPoint(m, p))
            .Method("MultiplyVector", (Matrix4x4 m, Vector3 v) => Vector3.TransformNormal(v, m))
            .Method("GetPosition", (Matrix4x4 m) => m.Translation)
            .Operator(LuaMetaMethod.Mul, (Matrix4x4 a, Matrix4x4 b) => b * a)
            .Operator(LuaMetaMethod.Eq, (Matrix4x4 a, Matrix4x4 b) => a == b)
            .Operator(LuaMetaMethod.ToString, (Matrix4x4 m) => m.ToString());

    /// <summary>
    /// Factor order matters: scale, then rotate, then translate. With scale 2, no rotation and a
    /// translation of 1 along x, x = 1 becomes 3; translating first would give 4.
    /// </summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    // With the projective divide, for projection matrices.
    private static Vector3 MultiplyPoint(Matrix4x4 m, Vector3 p)
    {
        // W is set to 1 so that the translation row takes part.
        var v = Vector4.Transform(new Vector4(p, 1), m);
        // A W too close to zero would blow up the division, so the undivided coordinates are
        // returned instead. (4, 2, 6) with W = 2 becomes (2, 1, 3).
        return MathF.Abs(v.W) > 1e-12f ? new Vector3(v.X, v.Y, v.Z) / v.W : new Vector3(v.X, v.Y, v.Z);
    }
}
