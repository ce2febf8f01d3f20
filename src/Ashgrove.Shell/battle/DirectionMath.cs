using System.Numerics;
using Ashgrove.Engine;

namespace Ashgrove.Shell.Battle;

/// <summary>Turning directions by a bounded angle, without allocating (used every frame by movers and sights).</summary>
internal static class DirectionMath
{
    /// <summary><paramref name="v"/> of length 1, or zero when it has (almost) no length.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>
    /// Turns the direction <paramref name="from"/> towards <paramref name="to"/> by at most
    /// <paramref name="maxRadians"/>; the result has unit length. Opposite directions turn about
    /// the world up axis where they can, so a mover turns round on the ground.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        var a = Normalize(from);
        var b = Normalize(to);
        if (b == Vector3.Zero) return a;
        if (a == Vector3.Zero) return b;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        if (angle <= maxRadians || angle < 1e-6f) return b;
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-10f)
        {
            // Opposite: turn about world up (made perpendicular to a), or about right when a is vertical.
            axis = MathEx.Up - a * Vector3.Dot(a, MathEx.Up);
            if (axis.LengthSquared() < 1e-10f) axis = MathEx.Right - a * Vector3.Dot(a, MathEx.Right);
        }
        axis = Vector3.Normalize(axis);
        float step = MathF.Max(0f, maxRadians);
        return Normalize(a * MathF.Cos(step) + Vector3.Cross(axis, a) * MathF.Sin(step));
    }
}
