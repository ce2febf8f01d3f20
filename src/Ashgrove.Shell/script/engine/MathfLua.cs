/*
 * Registers a static table of float functions that forward to MathF, to the engine's MathEx or to
 * small expressions written here. MathfLua itself serves as the .NET type behind the table.
 * PingPong is the one function long enough to need its own method.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>The scripts' <c>Mathf</c>: float helpers with the engine's conventions (angles in degrees, clamped lerps).</summary>
public static class MathfLua
{
    /// <summary>
    /// Clamp raises max to at least min because Math.Clamp throws when they are reversed: Clamp(5,
    /// 10, 3) gives 10. Round and RoundToInt send halves to the even neighbour, so 2.5 gives 2 and
    /// 3.5 gives 4. Sign(0) is 1. Epsilon is the smallest positive float, not a comparison
    /// tolerance. Repeat floors the quotient so that negative input wraps upwards: Repeat(-1, 3) is
    /// -1 + 3 = 2. Its length must be positive.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(MathfLua), "Mathf")
            .StaticProperty("PI", () => MathF.PI)
            .StaticProperty("Infinity", () => float.PositiveInfinity)
            .StaticProperty("NegativeInfinity", () => float.NegativeInfinity)
            .StaticProperty("Deg2Rad", () => MathEx.Deg2Rad)
            .StaticProperty("Rad2Deg", () => MathEx.Rad2Deg)
            .StaticProperty("Epsilon", () => float.Epsilon)
            .Static("Abs", (float v) => MathF.Abs(v))
            .Static("Min", (float a, float b) => MathF.Min(a, b))
            .Static("Max", (float a, float b) => MathF.Max(a, b))
            .Static("Clamp", (float v, float min, float max) => Math.Clamp(v, min, MathF.Max(min, max)))
            .Static("Clamp01", (float v) => MathEx.Clamp01(v))
            .Static("Lerp", (float a, float b, float t) => MathEx.Lerp(a, b, t))
            .Static("LerpUnclamped", (float a, float b, float t) => a + (b - a) * t)
            .Static("InverseLerp", (float a, float b, float v) => MathEx.InverseLerp(a, b, v))
            .Static("MoveTowards", (float current, float target, float maxDelta) => MathEx.MoveTowards(current, target, maxDelta))
            .Static("DeltaAngle", (float current, float target) => MathEx.DeltaAngle(current, target))
            .Static("Approximately", (float a, float b) => MathEx.Approximately(a, b))
            .Static("Sqrt", (float v) => MathF.Sqrt(v))
            .Static("Pow", (float v, float p) => MathF.Pow(v, p))
            .Static("Exp", (float v) => MathF.Exp(v))
            .Static("Log", (float v) => MathF.Log(v))
            .Static("Log10", (float v) => MathF.Log10(v))
            .Static("Sin", (float v) => MathF.Sin(v))
            .Static("Cos", (float v) => MathF.Cos(v))
            .Static("Tan", (float v) => MathF.Tan(v))
            .Static("Asin", (float v) => MathF.Asin(v))
            .Static("Acos", (float v) => MathF.Acos(v))
            .Static("Atan", (float v) => MathF.Atan(v))
            .Static("Atan2", (float y, float x) => MathF.Atan2(y, x))
            .Static("Sign", (float v) => v >= 0 ? 1f : -1f)
            .Static("Floor", (float v) => MathF.Floor(v))
            .Static("Ceil", (float v) => MathF.Ceiling(v))
            .Static("Round", (float v) => MathF.Round(v))
            .Static("FloorToInt", (float v) => (int)MathF.Floor(v))
            .Static("CeilToInt", (float v) => (int)MathF.Ceiling(v))
            .Static("RoundToInt", (float v) => (int)MathF.Round(v))
            .Static("Repeat", (float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length))
            .Static("PingPong", (float t, float length) => PingPong(t, length));

    /// <summary>
    /// Moves back and forth between 0 and length as t grows; length must be positive.
    /// </summary>
    private static float PingPong(float t, float length)
    {
        // Wraps t into one full there-and-back period of twice the length. The clamp trims
        // rounding error that could push the result just outside it.
        float r = Math.Clamp(t - MathF.Floor(t / (length * 2)) * length * 2, 0f, length * 2);
        // Folds the second half of the period back. With length 3, t = 5 gives r = 5 and 3 - 2 =
        // 1, and t = 7 wraps to r = 1, also giving 1.
        return length - MathF.Abs(r - length);
    }
}
