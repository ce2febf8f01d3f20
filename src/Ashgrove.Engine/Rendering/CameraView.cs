using System.Numerics;

namespace Ashgrove.Engine.Rendering;

/// <summary>What one camera draws in a frame: its matrices and clear, then its renderers in drawing order.</summary>
public sealed class CameraView
{
    internal RenderItem[] items = new RenderItem[64];

    public Camera camera { get; internal set; } = null!;

    public Matrix4x4 worldToCamera { get; internal set; }

    public Matrix4x4 projection { get; internal set; }

    public Rect pixelRect { get; internal set; }

    public CameraClearFlags clearFlags { get; internal set; }

    public Color backgroundColor { get; internal set; }

    public int itemCount { get; internal set; }

    /// <summary>The first <see cref="opaqueCount"/> items are opaque (front to back), the rest transparent (back to front).</summary>
    public int opaqueCount { get; internal set; }

    public ReadOnlySpan<RenderItem> Items => new(items, 0, itemCount);

    public Renderer GetRenderer(int index) => Items[index].renderer;
}
