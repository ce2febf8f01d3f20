/*
 * Turns a screen point into an ordered list of hit results for one canvas. Raycast has Walk go
 * through the canvas's transform tree, parents before children; Walk numbers the enabled graphics
 * it meets and keeps those that pass Hits. Raycast then reads the shared hits buffer backwards, so
 * the last drawn graphic is reported first. Enabled raycasters stand in the current world's list
 * and leave it when disabled or destroyed.
 */
using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>
/// Finds the graphics of its canvas under a screen point: graphics that are ray-cast targets,
/// whose rectangle holds the point and whose ray-cast filters (masks, canvas groups, custom
/// filters) accept it, top-most (last drawn) first.
/// </summary>
public class GraphicRaycaster : UIBehaviour
{
    [NonSerialized] private readonly List<(Graphic Graphic, int Depth)> hits = new();

    /// <summary>Skip graphics turned to face away from the screen.</summary>
    public bool ignoreReversedGraphics = true;

    internal static List<GraphicRaycaster> All => EngineWorld.Current.raycasters;

    public Canvas? canvas => GetComponent<Canvas>();

    public int sortOrderPriority => canvas?.EffectiveSortingOrder ?? 0;

    protected internal override void OnEnable()
    {
        // The check prevents a double entry; removing an absent raycaster does nothing, so
        // OnDisable and OnDestroy may both run.
        if (!All.Contains(this)) All.Add(this);
    }

    protected internal override void OnDisable() => All.Remove(this);

    protected internal override void OnDestroy() => All.Remove(this);

    public virtual void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var c = canvas;
        if (c is null || !c.isActiveAndEnabled) return;
        var sp = eventData.position;
        hits.Clear();
        int depth = 0;
        Walk(c.transform, sp, true, ref depth);
        int order = c.EffectiveSortingOrder;
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var (g, d) = hits[i];
            resultAppendList.Add(new RaycastResult
            {
                gameObject = g.gameObject,
                module = this,
                distance = 0,
                index = resultAppendList.Count,
                depth = d,
                sortingOrder = order,
                screenPosition = sp,
                worldPosition = new Vector3(sp, g.transform.position.Z),
                worldNormal = -Vector3.UnitZ,
            });
        }
        hits.Clear();
    }

    private void Walk(Transform t, Vector2 sp, bool isRoot, ref int depth)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        Graphic? graphic = null;
        foreach (var comp in go.components)
        {
            if (comp.IsDestroyed) continue;
            // A nested canvas with its own sorting ends the walk for its whole subtree. The loop
            // only remembers the graphic, so this holds wherever the Canvas stands among the
            // components.
            if (!isRoot && comp is Canvas cv && cv.enabled && cv.overrideSorting) return;
            if (graphic is null && comp is Graphic g && g.enabled) graphic = g;
        }
        if (graphic is not null)
        {
            // Graphics that miss use up a number too: if the second of three misses, the others
            // still get 0 and 2.
            int d = depth++;
            if (Hits(graphic, sp)) hits.Add((graphic, d));
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], sp, false, ref depth);
    }

    private bool Hits(Graphic g, Vector2 sp)
    {
        if (!g.raycastTarget || !g.isActiveAndEnabled || g.canvasRenderer.cull) return false;
        // A graphic turned 180° about Y has a forward Z of -1 and is skipped; at 60° it is 0.5 and
        // stays.
        if (ignoreReversedGraphics && Vector3.Transform(Vector3.UnitZ, g.transform.rotation).Z < 0) return false;
        if (!RectTransformUtility.RectangleContainsScreenPoint(g.rectTransform, sp, null)) return false;
        return g.Raycast(sp, null);
    }
}
