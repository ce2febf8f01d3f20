namespace Ashgrove.Engine.Physics;

/// <summary>The enabled colliders, kept as they enable and disable so that a query needs no scene search.</summary>
internal static class ColliderRegistry
{
    internal static readonly List<Collider> Colliders = new();

    internal static void Reset() => Colliders.Clear();

    internal static void Add(Collider c)
    {
        if (!Colliders.Contains(c)) Colliders.Add(c);
    }

    internal static void Remove(Collider c) => Colliders.Remove(c);
}
