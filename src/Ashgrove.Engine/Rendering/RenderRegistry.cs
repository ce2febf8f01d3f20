namespace Ashgrove.Engine.Rendering;

/// <summary>The enabled cameras and renderers, kept as they enable and disable so that a frame needs no search.</summary>
internal static class RenderRegistry
{
    private static State S => EngineWorld.Current.render;

    internal static List<Camera> Cameras => S.Cameras;

    internal static List<Renderer> Renderers => S.Renderers;

    internal static int LastBuiltFrame
    {
        get => S.LastBuiltFrame;
        set => S.LastBuiltFrame = value;
    }

    internal static void Add(Camera c)
    {
        if (!Cameras.Contains(c)) Cameras.Add(c);
    }

    internal static void Remove(Camera c) => Cameras.Remove(c);

    internal static void Add(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = Renderers.Count;
        Renderers.Add(r);
    }

    // Swap-remove keeps removal O(1) for the many renderers of effects that come and go.
    internal static void Remove(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0 || i >= Renderers.Count || !ReferenceEquals(Renderers[i], r)) return;
        int last = Renderers.Count - 1;
        var moved = Renderers[last];
        Renderers[i] = moved;
        moved.registryIndex = i;
        Renderers.RemoveAt(last);
        r.registryIndex = -1;
    }

    /// <summary>Drops entries whose objects were destroyed without being disabled (a world reset).</summary>
    internal static void Prune()
    {
        for (int i = Cameras.Count - 1; i >= 0; i--)
        {
            if (Cameras[i].IsDestroyed) Cameras.RemoveAt(i);
        }
        for (int i = Renderers.Count - 1; i >= 0; i--)
        {
            if (Renderers[i].IsDestroyed) Remove(Renderers[i]);
        }
    }

    /// <summary>One world's enabled cameras and renderers.</summary>
    internal sealed class State
    {
        internal readonly List<Camera> Cameras = new();
        internal readonly List<Renderer> Renderers = new();
        internal int LastBuiltFrame = -1;
    }
}
