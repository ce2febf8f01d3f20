namespace Ashgrove.Engine.Physics;

/// <summary>The enabled colliders, kept as they enable and disable so that a query needs no scene search.</summary>
internal static class ColliderRegistry
{
    internal static List<Collider> Colliders => EngineWorld.Current.colliders;

    internal static void Add(Collider c)
    {
        if (!Colliders.Contains(c)) Colliders.Add(c);
    }

    internal static void Remove(Collider c) => Colliders.Remove(c);
}
