/*
 * Keeps the direction normalised in both constructor and setter, so GetPoint's argument is a true
 * length along the ray.
 */
using System.Numerics;

namespace Ashgrove.Engine.Rendering;

/// <summary>A half-line: an origin and a unit direction.</summary>
public struct Ray
{
    private Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = Normalize(direction);
    }

    public Vector3 origin;

    public Vector3 direction
    {
        readonly get => dir;
        set => dir = Normalize(value);
    }

    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    /// <summary>
    /// Normalising a zero vector would give NaN; it stays zero instead, and GetPoint then returns
    /// the origin.
    /// </summary>
    private static Vector3 Normalize(Vector3 v) => v.LengthSquared() > 0 ? Vector3.Normalize(v) : Vector3.Zero;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {dir}";
}
