/*
 * Answers ray queries by testing the colliders in the current world's registry one by one, so the
 * cost grows with their number. A collider must first pass Considered, which checks state, layer
 * and trigger setting; its own Raycast then computes the hit and applies the distance limit. The
 * loops enumerate the live registry list, so no collider may be enabled or disabled while a query
 * runs.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Physics;

/// <summary>Ray queries against the enabled colliders on active objects, in world space.</summary>
public static class Physics
{
    /// <summary>
    /// A mask holds one bit per layer: 1 &lt;&lt; 2 is 4, the bit of layer 2, and its complement
    /// selects the other 31 layers.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>Whether queries hit trigger colliders.</summary>
    public static bool queriesHitTriggers
    {
        get => EngineWorld.Current.queriesHitTriggers;
        set => EngineWorld.Current.queriesHitTriggers = value;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        bool any = false;
        foreach (var c in ColliderRegistry.Colliders)
        {
            if (!Considered(c, layerMask) || !c.Raycast(ray, out var hit, maxDistance)) continue;
            // On equal distances the collider that comes first in the registry is kept.
            if (any && hit.distance >= hitInfo.distance) continue;
            hitInfo = hit;
            any = true;
        }
        return any;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in ColliderRegistry.Colliders)
        {
            if (Considered(c, layerMask) && c.Raycast(ray, out var hit, maxDistance)) hits.Add(hit);
        }
        // This sort is not stable, so hits at equal distances come in no guaranteed order.
        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    /// <summary>
    /// The &amp; 31 keeps the shift within the 32 mask bits; layer 3 tests bit value 8.
    /// </summary>
    private static bool Considered(Collider c, int layerMask) =>
        !c.IsDestroyed && c.isActiveAndEnabled && (layerMask & (1 << (c.gameObject.layer & 31))) != 0 && (queriesHitTriggers || !c.isTrigger);
}
