/*
 * Carries the result of Collider.Raycast, which builds one on a hit and hands back the default
 * value on a miss.
 */
using System.Numerics;

namespace Ashgrove.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    /// <summary>
    /// Null in a default value, which bypasses the constructor; transform and ToString therefore
    /// use ?. and do not throw after a miss.
    /// </summary>
    public Collider? collider { get; }

    public Vector3 point { get; }

    public Vector3 normal { get; }

    public float distance { get; }

    public Transform? transform => collider?.transform;

    public override string ToString() => $"{collider?.name} at {point}, distance {distance}";
}
