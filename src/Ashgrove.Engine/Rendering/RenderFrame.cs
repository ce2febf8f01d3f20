using System.Numerics;

namespace Ashgrove.Engine.Rendering;

/// <summary>
/// The description of one frame for the window backend: the enabled cameras in ascending depth,
/// and per camera the visible renderers (layer mask and view volume) in drawing order: opaque
/// ones by queue and then front to back, then transparent ones (sprites, particles, lines and
/// transparent meshes) by sorting layer, sorting order, queue and then back to front. Building
/// again reuses every buffer, so a steady frame allocates nothing.
/// </summary>
public sealed class RenderFrame
{
    public const int TransparentQueueStart = 2500;

    private static readonly Comparison<RenderItem> OpaqueOrder = CompareOpaque;
    private static readonly Comparison<RenderItem> TransparentOrder = CompareTransparent;
    private static readonly Comparison<CameraView> CameraOrder = CompareCameras;
    private readonly List<CameraView> views = new();
    private CameraView[] sorted = new CameraView[4];

    /// <summary>The frame number of the last frame built by any <see cref="RenderFrame"/>.</summary>
    public static int lastBuiltFrame
    {
        get => RenderRegistry.LastBuiltFrame;
        private set => RenderRegistry.LastBuiltFrame = value;
    }

    public int cameraCount { get; private set; }

    public ReadOnlySpan<CameraView> Cameras => new(sorted, 0, cameraCount);

    public CameraView GetCamera(int index) => Cameras[index];

    public void Build()
    {
        RenderRegistry.Prune();
        int frame = Time.frameCount;
        var cams = RenderRegistry.Cameras;
        cameraCount = 0;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (!cam.isActiveAndEnabled) continue;
            if (views.Count <= cameraCount) views.Add(new CameraView());
            var view = views[cameraCount];
            FillView(view, cam, frame);
            if (sorted.Length <= cameraCount) Array.Resize(ref sorted, sorted.Length * 2);
            sorted[cameraCount++] = view;
        }
        sorted.AsSpan(0, cameraCount).Sort(CameraOrder);
        lastBuiltFrame = frame;
    }

    private static void FillView(CameraView view, Camera cam, int frame)
    {
        var w2c = cam.worldToCameraMatrix;
        var proj = cam.projectionMatrix;
        view.camera = cam;
        view.worldToCamera = w2c;
        view.projection = proj;
        view.pixelRect = cam.pixelRect;
        view.clearFlags = cam.clearFlags;
        view.backgroundColor = cam.backgroundColor;
        Span<Vector4> planes = stackalloc Vector4[6];
        FrustumPlanes(w2c * proj, planes);
        int mask = cam.cullingMask;
        var renderers = RenderRegistry.Renderers;
        int n = 0;
        int opaque = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsDestroyed || !r.isActiveAndEnabled || !r.HasGeometry) continue;
            if ((mask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            var m = r.drawMatrix;
            var b = r.localBounds.Transform(m);
            if (!Inside(planes, b)) continue;
            r.visibleFrame = frame;
            if (n == view.items.Length) Array.Resize(ref view.items, n * 2);
            ref var item = ref view.items[n++];
            item.renderer = r;
            item.kind = r switch
            {
                MeshRenderer => RenderItemKind.Mesh,
                SpriteRenderer => RenderItemKind.Sprite,
                ParticleSystemRenderer => RenderItemKind.Particles,
                LineRenderer => RenderItemKind.Line,
                _ => RenderItemKind.Other,
            };
            item.localToWorld = m;
            item.depth = -Vector3.Transform(b.center, w2c).Z;
            item.renderQueue = r.renderQueue;
            item.sortingLayerValue = SortingLayer.GetLayerValueFromID(r.sortingLayerID);
            item.sortingOrder = r.sortingOrder;
            item.instanceId = r.InstanceId;
            if (!item.isTransparent) opaque++;
        }
        var span = view.items.AsSpan(0, n);
        // Opaque items first, then transparent ones; each part sorted by its own rule.
        int split = 0;
        for (int i = 0; i < n; i++)
        {
            if (!span[i].isTransparent)
            {
                (span[split], span[i]) = (span[i], span[split]);
                split++;
            }
        }
        span[..split].Sort(OpaqueOrder);
        span[split..].Sort(TransparentOrder);
        // Drop references past the end so that destroyed renderers can be collected.
        for (int i = n; i < view.itemCount; i++) view.items[i].renderer = null!;
        view.itemCount = n;
        view.opaqueCount = opaque;
    }

    // Planes of the view volume from a row-vector view-projection matrix: inside when dot(p, plane) >= 0.
    private static void FrustumPlanes(Matrix4x4 m, Span<Vector4> planes)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0;
        planes[1] = c3 - c0;
        planes[2] = c3 + c1;
        planes[3] = c3 - c1;
        planes[4] = c3 + c2;
        planes[5] = c3 - c2;
    }

    private static bool Inside(ReadOnlySpan<Vector4> planes, Bounds b)
    {
        var lo = b.min;
        var hi = b.max;
        foreach (var p in planes)
        {
            // The box corner furthest along the plane's normal.
            var v = new Vector3(p.X >= 0 ? hi.X : lo.X, p.Y >= 0 ? hi.Y : lo.Y, p.Z >= 0 ? hi.Z : lo.Z);
            if (p.X * v.X + p.Y * v.Y + p.Z * v.Z + p.W < 0) return false;
        }
        return true;
    }

    private static int CompareOpaque(RenderItem a, RenderItem b)
    {
        int c = a.renderQueue.CompareTo(b.renderQueue);
        if (c != 0) return c;
        c = a.depth.CompareTo(b.depth);
        return c != 0 ? c : a.instanceId.CompareTo(b.instanceId);
    }

    private static int CompareTransparent(RenderItem a, RenderItem b)
    {
        int c = a.sortingLayerValue.CompareTo(b.sortingLayerValue);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        c = a.renderQueue.CompareTo(b.renderQueue);
        if (c != 0) return c;
        c = b.depth.CompareTo(a.depth);
        return c != 0 ? c : a.instanceId.CompareTo(b.instanceId);
    }

    private static int CompareCameras(CameraView a, CameraView b)
    {
        int c = a.camera.depth.CompareTo(b.camera.depth);
        return c != 0 ? c : a.camera.InstanceId.CompareTo(b.camera.InstanceId);
    }
}
