/*
 * Picks a point and a direction on the chosen shape, then scales, rotates and shifts the point;
 * the direction is only rotated. The generator is a struct passed by reference, so the caller's
 * sequence moves on with each draw.
 */
using System.Numerics;

namespace Ashgrove.Engine.Rendering;

/// <summary>Birth points and directions of the emitter shapes, in the system's local space.</summary>
internal static class ParticleShapeSampler
{
    public static void Sample(ParticleSystemShapeModule s, ref ParticleRandom rng, out Vector3 pos, out Vector3 dir)
    {
        if (!s.enabled)
        {
            pos = Vector3.Zero;
            dir = Vector3.UnitZ;
            return;
        }
        float thickness = MathEx.Clamp01(s.radiusThickness);
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            {
                var u = RandomDirection(ref rng);
                // The cube root spreads points evenly through the volume at thickness 1, while
                // thickness 0 puts them on the surface. Radius 2, thickness 0.5 and a draw of
                // 0.125 give 2 * (1 - 0.5 * 0.5) = 1.5.
                float r = s.radius * (1f - thickness * (1f - MathF.Cbrt(rng.Next01())));
                pos = u * r;
                dir = u;
                break;
            }
            case ParticleSystemShapeType.Circle:
            {
                float a = rng.Next01() * MathF.Tau;
                var u = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                // A square root here, because a disc's area grows with the square of its radius.
                float r = s.radius * (1f - thickness * (1f - MathF.Sqrt(rng.Next01())));
                pos = u * r;
                dir = u;
                break;
            }
            case ParticleSystemShapeType.Box:
                // A unit cube about the origin; its real size comes from the scale below.
                pos = new Vector3(rng.Next01() - 0.5f, rng.Next01() - 0.5f, rng.Next01() - 0.5f);
                dir = Vector3.UnitZ;
                break;
            default:
            {
                // Cone: a point of the base disc; the further out, the more the direction leans to the rim angle.
                float a = rng.Next01() * MathF.Tau;
                float d = 1f - thickness * (1f - MathF.Sqrt(rng.Next01()));
                var u = new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
                pos = new Vector3(u * s.radius, 0);
                float rim = Math.Clamp(s.angle, 0f, 90f) * MathEx.Deg2Rad;
                dir = Vector3.Normalize(new Vector3(u.X * MathF.Sin(rim), u.Y * MathF.Sin(rim), MathF.Cos(rim)));
                break;
            }
        }
        pos *= s.scale;
        if (s.rotation != Vector3.Zero)
        {
            var q = MathEx.Euler(s.rotation);
            pos = Vector3.Transform(pos, q);
            dir = Vector3.Transform(dir, q);
        }
        pos += s.position;
    }

    private static Vector3 RandomDirection(ref ParticleRandom rng)
    {
        // An even z with an even angle gives even coverage of the sphere, without crowding at the
        // poles.
        float z = rng.Next01() * 2f - 1f;
        float a = rng.Next01() * MathF.Tau;
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
