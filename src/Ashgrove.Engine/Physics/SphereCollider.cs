/*
 * Tests rays against a sphere in world space, deriving its centre and radius from the transform at
 * each call.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Physics;

/// <summary>A sphere around a local centre; its world radius follows the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 m_Center;
    [SerializeField] private float m_Radius = 0.5f;

    public Vector3 center
    {
        get => m_Center;
        set => m_Center = value;
    }

    public float radius
    {
        get => m_Radius;
        set => m_Radius = MathF.Abs(value);
    }

    public Vector3 worldCenter => transform.TransformPoint(m_Center);

    public float worldRadius
    {
        get
        {
            // Mirrored objects have negative scale, so absolute values are compared: scale (1, -3,
            // 2) with radius 0.5 gives 1.5.
            var s = Vector3.Abs(transform.lossyScale);
            return m_Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds bounds => new(worldCenter, new Vector3(worldRadius * 2));

    protected override bool Intersect(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var c = worldCenter;
        float r = worldRadius;
        var oc = ray.origin - c;
        float b = Vector3.Dot(oc, ray.direction);
        // Solves t² + 2bt + q = 0, which needs a unit direction. From (0, 0, -5) along +Z to a
        // unit sphere at the origin, b is -5, q is 24 and disc is 1, so the entry is at 4.
        float q = oc.LengthSquared() - r * r;
        if (q <= 0) return false; // starting inside
        float disc = b * b - q;
        if (disc < 0 || b > 0) return false;
        distance = -b - MathF.Sqrt(disc);
        var n = ray.GetPoint(distance) - c;
        // With radius zero the hit can be the centre itself, which gives no direction to
        // normalise.
        normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -ray.direction;
        return true;
    }
}
