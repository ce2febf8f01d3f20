using System.Numerics;

namespace Ashgrove.Engine.Rendering;

/// <summary>One renderer to draw for one camera, with what the sort used.</summary>
public struct RenderItem
{
    public Renderer renderer;
    public RenderItemKind kind;

    /// <summary>Takes the renderer's geometry to world space (see <see cref="Renderer.drawMatrix"/>).</summary>
    public Matrix4x4 localToWorld;

    /// <summary>Distance of the bounds' centre in front of the camera.</summary>
    public float depth;
    public int renderQueue;
    public int sortingLayerValue;
    public int sortingOrder;
    public int instanceId;

    public readonly bool isTransparent => renderQueue >= RenderFrame.TransparentQueueStart;
}
