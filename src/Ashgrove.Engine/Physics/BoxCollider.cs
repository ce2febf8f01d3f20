using System.Numerics;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Physics;

/// <summary>A box in the object's local space; rotation and scale of the transform turn and stretch it.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 m_Center;
    [SerializeField] private Vector3 m_Size = Vector3.One;

    public Vector3 center
    {
        get => m_Center;
        set => m_Center = value;
    }

    public Vector3 size
    {
        get => m_Size;
        set => m_Size = Vector3.Abs(value);
    }

    public override Bounds bounds => new Bounds(m_Center, m_Size).Transform(transform.localToWorldMatrix);

    // The ray is carried into the box's local space, where the box is axis-aligned. The local
    // direction is left unnormalised so that the ray parameter stays the world distance.
    protected override bool Intersect(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var localToWorld = transform.localToWorldMatrix;
        if (!Matrix4x4.Invert(localToWorld, out var worldToLocal)) return false;
        var o = Vector3.Transform(ray.origin, worldToLocal);
        var d = Vector3.TransformNormal(ray.direction, worldToLocal);
        var lo = m_Center - m_Size * 0.5f;
        var hi = m_Center + m_Size * 0.5f;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Get(o, axis), da = Get(d, axis), l = Get(lo, axis), h = Get(hi, axis);
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < l || oa > h) return false;
                continue;
            }
            float t1 = (l - oa) / da, t2 = (h - oa) / da;
            float sign = -1; // entering through the low face
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1;
            }
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = axis;
                enterSign = sign;
            }
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit) return false;
        }
        if (enterAxis < 0 || tEnter < 0) return false; // parallel to nothing, or starting inside
        var localNormal = enterAxis switch
        {
            0 => new Vector3(enterSign, 0, 0),
            1 => new Vector3(0, enterSign, 0),
            _ => new Vector3(0, 0, enterSign),
        };
        // Normals go with the inverse transpose so that stretched boxes keep them perpendicular.
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(worldToLocal));
        normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : localNormal;
        distance = tEnter;
        return true;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
