/*
 * Turns the live canvases of the current world into sorted lists of draw commands. UpdateCanvases
 * makes three passes over the registered canvases: it fits them to the screen, rebuilds the layout
 * of the root ones and then fills one draw list for each canvas that sorts on its own. Walk goes
 * down the transform tree depth first, passing group alpha and clip rectangle to the children, and
 * Emit turns a graphic's mesh into screen vertices, indices and a command. The canvases, the lists
 * and the change counter live in a State object held by the current EngineWorld.
 */
using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>
/// The UI's part of the frame, after LateUpdate and before rendering: canvases follow the screen,
/// layouts are rebuilt, dirty meshes are rebuilt and every canvas's draw list is filled. The window
/// backend then draws <see cref="DrawLists"/> in order (lowest sorting order first).
/// A steady frame allocates nothing: the lists and buffers are reused.
/// </summary>
public static class UISystem
{
    private static State S => EngineWorld.Current.ui;

    /// <summary>Draw lists of the canvases that sort on their own, lowest sorting order first (ties in creation order).</summary>
    public static IReadOnlyList<CanvasDrawList> DrawLists => S.Lists;

    /// <summary>Bumped by every change that can affect layout or drawing.</summary>
    public static int changeCount => S.changeCount;

    internal static void MarkChanged() => S.changeCount++;

    internal static void Register(Canvas c)
    {
        if (S.Canvases.Contains(c)) return;
        c.registrationOrder = S.registrations++;
        S.Canvases.Add(c);
        MarkChanged();
    }

    internal static void Unregister(Canvas c)
    {
        if (S.Canvases.Remove(c)) MarkChanged();
    }

    /// <summary>Enabled canvases in registration order (roots and nested ones).</summary>
    internal static List<Canvas> AllCanvases => S.Canvases;

    /// <summary>Runs the UI's frame step now: scale, layout, meshes and draw lists.</summary>
    public static void UpdateCanvases()
    {
        var canvases = S.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsDestroyed && c.isActiveAndEnabled) c.FollowScreen();
        }
        // Layout starts only after the first loop has finished, so no rebuild runs while another
        // canvas still has last frame's screen fit. Nested canvases get no call of their own.
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsDestroyed && c.isActiveAndEnabled && c.isRootCanvas) LayoutRebuilder.Rebuild((RectTransform)c.transform);
        }
        S.Lists.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || !c.sortsOnItsOwn) continue;
            BuildDrawList(c);
            InsertSorted(c.drawList);
        }
    }

    private static void InsertSorted(CanvasDrawList list)
    {
        // Scans from the end and steps past strictly greater orders only, so equal orders keep the
        // canvases' registration order. Inserting 0 into 0, 5 stops after the existing 0 and gives
        // 0, 0, 5.
        int i = S.Lists.Count;
        while (i > 0 && S.Lists[i - 1].sortingOrder > list.sortingOrder) i--;
        S.Lists.Insert(i, list);
    }

    private static void BuildDrawList(Canvas canvas)
    {
        var list = canvas.drawList;
        list.Clear();
        list.canvas = canvas;
        list.sortingOrder = canvas.EffectiveSortingOrder;
        int depth = 0;
        Walk(canvas.transform, list, 1f, false, default, true, ref depth);
    }

    /// <summary>
    /// Alpha and clip are copies for this branch, so what a node changes reaches its children but
    /// not its siblings. Depth is passed by reference and numbers the graphics of the whole canvas
    /// in drawing order, parents before children.
    /// </summary>
    private static void Walk(Transform t, CanvasDrawList list, float alpha, bool hasClip, Rect clip, bool isRoot, ref int depth)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        Graphic? graphic = null;
        Mask? mask = null;
        foreach (var c in go.components)
        {
            if (c.IsDestroyed) continue;
            switch (c)
            {
                // A nested canvas with its own sorting ends the branch here, children included.
                // The root is exempt, or a canvas that overrides sorting would drop its own
                // content.
                case Canvas cv when !isRoot && cv.enabled && cv.overrideSorting:
                    return;
                case CanvasGroup g when g.enabled:
                    // With a parent alpha of 0.5 and a group alpha of 0.5 the branch is drawn at
                    // 0.25, or at 0.5 when the group ignores its parents.
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case RectMask2D rm when rm.enabled:
                    var r = rm.screenRect;
                    clip = hasClip ? Intersect(clip, r) : r;
                    hasClip = true;
                    break;
                case Graphic gr when gr.enabled && graphic is null:
                    graphic = gr;
                    break;
                case Mask m when m.enabled:
                    mask = m;
                    break;
            }
        }
        int maskIndexStart = -1;
        int maskIndexCount = 0;
        if (graphic is not null)
        {
            graphic.StepFade();
            graphic.Rebuild();
            // The depth advances even when Emit draws nothing, so hiding a graphic by alpha,
            // culling or clipping does not renumber the later ones.
            graphic.depth = depth++;
            var cmdStart = list.indexCount;
            if (Emit(list, graphic, alpha, hasClip, clip))
            {
                maskIndexStart = cmdStart;
                maskIndexCount = list.indexCount - cmdStart;
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], list, alpha, hasClip, clip, false, ref depth);
        // Runs after the children so that they are still tested against the mask's stencil bit. It
        // draws the mask graphic's own index range again, which is why a graphic that emitted
        // nothing gets no such command.
        if (mask is not null && graphic is not null && maskIndexStart >= 0 && mask.MaskEnabled() && mask.unmaskMaterialForRendering is { } unmask)
        {
            ref var cmd = ref list.AddCommand();
            cmd.indexStart = maskIndexStart;
            cmd.indexCount = maskIndexCount;
            cmd.graphic = graphic;
            cmd.material = unmask;
            cmd.texture = graphic.mainTexture;
            cmd.font = null;
            cmd.stencil = StencilMaterial.GetStencil(unmask);
            cmd.clipEnabled = hasClip;
            cmd.clipRect = clip;
            cmd.alpha = alpha;
            cmd.isMaskPop = true;
        }
    }

    private static bool Emit(CanvasDrawList list, Graphic graphic, float alpha, bool hasClip, Rect clip)
    {
        var material = graphic.RenderMaterial();
        var renderer = graphic.canvasRenderer;
        var tint = renderer.GetColor();
        if (renderer.cull || alpha <= 0f) return false;
        if (renderer.cullTransparentMesh && tint.a <= 0f) return false;
        var verts = graphic.meshVertices;
        var idx = graphic.meshIndices;
        if (verts.Count == 0 || idx.Count == 0) return false;

        int vertexStart = list.vertexCount;
        int indexStart = list.indexCount;
        var m = graphic.transform.localToWorldMatrix;
        float tr = tint.r, tg = tint.g, tb = tint.b, ta = tint.a * alpha;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            var p = Vector3.Transform(v.position, m);
            UIDrawVertex dv;
            dv.position = new Vector2(p.X, p.Y);
            dv.color = new Color32(Mul(v.color.r, tr), Mul(v.color.g, tg), Mul(v.color.b, tb), Mul(v.color.a, ta));
            dv.uv = v.uv0;
            list.AddVertex(dv);
            if (p.X < minX) minX = p.X;
            if (p.Y < minY) minY = p.Y;
            if (p.X > maxX) maxX = p.X;
            if (p.Y > maxY) maxY = p.Y;
        }
        // Compares the bounds of the transformed mesh with the clip, so the vertices are written
        // first and taken back here. Strict comparisons keep a mesh that only touches an edge.
        if (hasClip && (maxX < clip.xMin || minX > clip.xMax || maxY < clip.yMin || minY > clip.yMax))
        {
            list.Truncate(vertexStart, indexStart);
            return false;
        }
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            // The cast turns a negative index into a very large number, so one comparison rejects
            // both ends of the range.
            if ((uint)a >= (uint)verts.Count || (uint)b >= (uint)verts.Count || (uint)c >= (uint)verts.Count) continue;
            // Collapsed quads (markup characters, hidden glyphs) draw nothing.
            var pa = list.VertexAt(vertexStart + a).position;
            if (pa == list.VertexAt(vertexStart + b).position && pa == list.VertexAt(vertexStart + c).position) continue;
            list.AddIndex(vertexStart + a);
            list.AddIndex(vertexStart + b);
            list.AddIndex(vertexStart + c);
        }
        if (list.indexCount == indexStart)
        {
            list.Truncate(vertexStart, indexStart);
            return false;
        }
        ref var cmd = ref list.AddCommand();
        cmd.indexStart = indexStart;
        cmd.indexCount = list.indexCount - indexStart;
        cmd.graphic = graphic;
        cmd.material = material;
        cmd.texture = graphic.mainTexture;
        cmd.font = graphic is Text text ? text.font : null;
        cmd.stencil = StencilMaterial.GetStencil(material);
        cmd.clipEnabled = hasClip;
        cmd.clipRect = clip;
        cmd.alpha = alpha;
        cmd.isMaskPop = false;
        return true;
    }

    /// <summary>
    /// Rounds and then clamps, so a tint above 1 saturates: 200 at 2 gives 255, and 255 at 0.5
    /// gives 128.
    /// </summary>
    private static byte Mul(byte c, float f) => (byte)Math.Clamp((int)MathF.Round(c * f), 0, 255);

    internal static Rect Intersect(Rect a, Rect b)
    {
        // Rectangles that do not overlap give an empty one instead of a negative size: x ranges 0
        // to 10 and 20 to 30 give xMin 20 and xMax 20.
        float xMin = MathF.Max(a.xMin, b.xMin), yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax), yMax = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }

    /// <summary>One world's canvases and their draw lists.</summary>
    internal sealed class State
    {
        internal readonly List<Canvas> Canvases = new();
        internal readonly List<CanvasDrawList> Lists = new();
        internal int registrations;
        internal int changeCount;
    }
}
