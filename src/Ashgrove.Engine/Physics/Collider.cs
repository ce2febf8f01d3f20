using System.Numerics;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Physics;

/// <summary>
/// A shape that ray queries can hit. Only colliders that are enabled on active objects take part;
/// there are no rigid bodies, so a collider is simply where its transform puts it.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool m_IsTrigger;

    /// <summary>Trigger colliders are hit only while <see cref="Physics.queriesHitTriggers"/> is on.</summary>
    public bool isTrigger
    {
        get => m_IsTrigger;
        set => m_IsTrigger = value;
    }

    /// <summary>The world-space box around the collider.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The nearest entry point of <paramref name="ray"/> within <paramref name="maxDistance"/>; a ray starting inside misses.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!isActiveAndEnabled || ray.direction == Vector3.Zero) return false;
        if (!Intersect(ray, out float distance, out Vector3 normal) || distance > maxDistance) return false;
        hitInfo = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    /// <summary>Distance along the unit ray to the surface where it enters, and the outward normal there.</summary>
    protected abstract bool Intersect(Ray ray, out float distance, out Vector3 normal);

    protected internal override void OnEnable() => ColliderRegistry.Add(this);

    protected internal override void OnDisable() => ColliderRegistry.Remove(this);

    protected internal override void OnDestroy() => ColliderRegistry.Remove(this);
}
