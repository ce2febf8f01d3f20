/*
 * Binds the System.Numerics Quaternion type to Lua under the name Quaternion. The work is spread
 * over three sources: MathEx for angle-based helpers and spherical blends, System.Numerics for
 * Lerp and Inverse, and Transform for FromToRotation.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>The engine's rotation helpers on the scripts' Quaternion (angles in degrees).</summary>
public static class QuaternionLua
{
    /// <summary>
    /// Slerp and Lerp clamp t to 0..1 first, so t = 1.5 gives the same result as t = 1, while
    /// SlerpUnclamped passes t on as given. Lerp also normalizes its result. eulerAngles has a
    /// getter but no setter.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<Quaternion>("Quaternion")
            .Static("Euler", (float x, float y, float z) => MathEx.Euler(x, y, z))
            .Static("Euler", (Vector3 degrees) => MathEx.Euler(degrees))
            .Static("LookRotation", (Vector3 forward) => MathEx.LookRotation(forward))
            .Static("LookRotation", (Vector3 forward, Vector3 up) => MathEx.LookRotation(forward, up))
            .Static("Slerp", (Quaternion a, Quaternion b, float t) => MathEx.SlerpUnclamped(a, b, MathEx.Clamp01(t)))
            .Static("SlerpUnclamped", (Quaternion a, Quaternion b, float t) => MathEx.SlerpUnclamped(a, b, t))
            .Static("Lerp", (Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, MathEx.Clamp01(t))))
            .Static("Inverse", (Quaternion q) => Quaternion.Inverse(q))
            .Static("Angle", (Quaternion a, Quaternion b) => MathEx.Angle(a, b))
            .Static("RotateTowards", (Quaternion from, Quaternion to, float maxDegrees) => MathEx.RotateTowards(from, to, maxDegrees))
            .Static("FromToRotation", (Vector3 from, Vector3 to) => Transform.FromToRotation(from, to))
            .Property("eulerAngles", q => MathEx.ToEuler(q));
}
