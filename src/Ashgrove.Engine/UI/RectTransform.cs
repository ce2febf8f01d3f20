/*
 * Computes a UI rectangle's size and local position from its parent's rectangle and its own
 * anchors, pivot, size delta and anchored position. Setters store a value, then push the derived
 * position into the base transform and on to the children that depend on it. In the other
 * direction, OnPlacementChanged turns a directly set local position back into an anchored
 * position. The pushing flag and lastPushed tell the two directions apart, so code that writes
 * localPosition here must maintain them.
 */
using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>
/// The placement of a UI element: a rectangle laid out inside its parent's rectangle by anchors,
/// a pivot, a size delta and an anchored position. The local position is derived from these and
/// pushed into the transform, so world placement works like any other transform.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    [SerializeField] private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_Pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_SizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 m_AnchoredPosition;

    /// <summary>
    /// True while this class itself writes localPosition, so that OnPlacementChanged ignores the
    /// notice.
    /// </summary>
    [NonSerialized] private bool pushing;
    /// <summary>
    /// The local position last derived or adopted; a different X or Y in OnPlacementChanged means
    /// that someone else moved the transform.
    /// </summary>
    [NonSerialized] private Vector3 lastPushed;

    public Vector2 anchorMin
    {
        get => m_AnchorMin;
        set
        {
            if (m_AnchorMin == value) return;
            m_AnchorMin = value;
            RectChanged();
        }
    }

    public Vector2 anchorMax
    {
        get => m_AnchorMax;
        set
        {
            if (m_AnchorMax == value) return;
            m_AnchorMax = value;
            RectChanged();
        }
    }

    public Vector2 pivot
    {
        get => m_Pivot;
        set
        {
            if (m_Pivot == value) return;
            m_Pivot = value;
            // The anchored position stays as it is, so the rectangle shifts around it: with joined
            // anchors and width 100, going from pivot 0.5 to 0 changes the local span from -50..50
            // to 0..100.
            RectChanged();
        }
    }

    public Vector2 sizeDelta
    {
        get => m_SizeDelta;
        set
        {
            if (m_SizeDelta == value) return;
            m_SizeDelta = value;
            RectChanged();
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => m_AnchoredPosition;
        set
        {
            if (m_AnchoredPosition == value) return;
            m_AnchoredPosition = value;
            // Children are left alone, because their anchor points are measured in this
            // rectangle's local space, which a move does not alter.
            PushLocalPosition();
            UISystem.MarkChanged();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(m_AnchoredPosition, localPosition.Z);
        set
        {
            m_AnchoredPosition = new Vector2(value.X, value.Y);
            var lp = localPosition;
            if (lp.Z != value.Z)
            {
                // Only Z is written here; X and Y follow in PushLocalPosition. The flag keeps the
                // old X and Y from being read back over the anchored position just stored.
                pushing = true;
                localPosition = new Vector3(lp.X, lp.Y, value.Z);
                pushing = false;
            }
            PushLocalPosition();
            UISystem.MarkChanged();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => m_AnchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var offset = value - offsetMin;
            // Size and position change together so that the upper-right corner stays put. With
            // pivot 0.5, size 100 and position 0, moving offsetMin from -50 to -30 gives size 80
            // and position 10, and offsetMax is still 50.
            m_SizeDelta -= offset;
            m_AnchoredPosition += offset * (Vector2.One - m_Pivot);
            RectChanged();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var offset = value - offsetMax;
            // The mirror of offsetMin: the pivot's share of the growth goes into the position,
            // which holds the lower-left corner still.
            m_SizeDelta += offset;
            m_AnchoredPosition += offset * m_Pivot;
            RectChanged();
        }
    }

    /// <summary>The rectangle in local coordinates (the pivot is the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    internal Vector2 Size
    {
        get
        {
            var parentRect = ParentRectTransform;
            var parentSize = parentRect == null ? Vector2.Zero : parentRect.Size;
            // Recurses up through the RectTransform parents; nothing is cached. Under a parent 800
            // wide, anchors 0 and 1 with a size delta of -20 give 780. A parent that is not a
            // RectTransform counts as size zero, leaving the size delta alone.
            return parentSize * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
        }
    }

    internal RectTransform? ParentRectTransform => parentField as RectTransform;

    /// <summary>Bottom-left, top-left, top-right, bottom-right, in local coordinates.</summary>
    public void GetLocalCorners(Vector3[] fourCornersArray)
    {
        if (fourCornersArray == null || fourCornersArray.Length < 4) throw new ArgumentException("the corner array needs four elements", nameof(fourCornersArray));
        var r = rect;
        fourCornersArray[0] = new Vector3(r.xMin, r.yMin, 0);
        fourCornersArray[1] = new Vector3(r.xMin, r.yMax, 0);
        fourCornersArray[2] = new Vector3(r.xMax, r.yMax, 0);
        fourCornersArray[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right, in world coordinates (screen pixels under an overlay canvas).</summary>
    public void GetWorldCorners(Vector3[] fourCornersArray)
    {
        GetLocalCorners(fourCornersArray);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) fourCornersArray[i] = Vector3.Transform(fourCornersArray[i], m);
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parentRect = ParentRectTransform;
        float parentSize = parentRect == null ? 0 : Get(parentRect.Size, i);
        var sd = m_SizeDelta;
        // Solves the Size formula for the size delta: a width of 500 under an 800-wide parent with
        // anchors 0 and 1 stores -300. The result is not held if the parent is resized later.
        Set(ref sd, i, size - parentSize * (Get(m_AnchorMax, i) - Get(m_AnchorMin, i)));
        sizeDelta = sd;
    }

    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1 : 0;
        // Both anchors go to the chosen edge, so the size no longer depends on the parent on this
        // axis. The fields are written directly to have a single RectChanged at the end.
        Set(ref m_AnchorMin, axis, anchor);
        Set(ref m_AnchorMax, axis, anchor);
        Set(ref m_SizeDelta, axis, size);
        float p = Get(m_Pivot, axis);
        // Places the pivot so that the near edge lies inset units inside the parent. For the right
        // edge with inset 10, size 100 and pivot 0.5 this is -60, which puts the right side at
        // -10.
        Set(ref m_AnchoredPosition, axis, end ? -inset - size * (1 - p) : inset + size * p);
        RectChanged();
    }

    /// <summary>Recomputes the local positions of this rectangle and of everything below it.</summary>
    public void ForceUpdateRectTransforms()
    {
        PushLocalPosition();
        foreach (var child in children)
        {
            if (child is RectTransform rt) rt.ForceUpdateRectTransforms();
        }
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    private Vector2 AnchorReference()
    {
        var parentRect = ParentRectTransform;
        if (parentRect == null) return Vector2.Zero;
        var pr = parentRect.rect;
        var anchor = m_AnchorMin + (m_AnchorMax - m_AnchorMin) * m_Pivot;
        // The result is in the parent's local space, where the parent's pivot is the origin.
        // Between split anchors the pivot picks the point: anchors 0 and 1 with pivot 0 in an
        // 800-wide parent with a centred pivot give -400.
        return pr.min + pr.size * anchor;
    }

    private void PushLocalPosition()
    {
        var lp = localPosition;
        var target = new Vector3(AnchorReference() + m_AnchoredPosition, lp.Z);
        // Recorded before the early return and before the write, so that later notices compare
        // against the current target even when nothing had to move.
        lastPushed = target;
        if (target == lp) return;
        pushing = true;
        localPosition = target;
        pushing = false;
    }

    // Size, pivot or anchors changed: this rectangle moves, and so do its children, whose
    // anchor reference points depend on this rectangle.
    private void RectChanged()
    {
        PushLocalPosition();
        PushChildren();
        UISystem.MarkChanged();
    }

    private void PushChildren()
    {
        foreach (var child in children)
        {
            if (child is not RectTransform rt) continue;
            rt.PushLocalPosition();
            // A child with joined anchors keeps its size, so nothing below it shifts and the walk
            // can stop there. A stretched child may have been resized, which moves the anchor
            // points of its own children.
            if (rt.m_AnchorMin != rt.m_AnchorMax) rt.PushChildren();
        }
    }

    protected override void OnPlacementChanged()
    {
        if (pushing) return;
        var lp = localPosition;
        if (lp.X != lastPushed.X || lp.Y != lastPushed.Y)
        {
            // The local position was set directly: the anchored position follows it.
            m_AnchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
            lastPushed = lp;
        }
        UISystem.MarkChanged();
    }

    protected override void OnParentChanged()
    {
        // The anchored values are kept and the local position is derived anew under the new
        // parent; stretched sizes may differ there too, hence the pass over the children.
        PushLocalPosition();
        PushChildren();
        UIHierarchy.ParentChanged(this);
    }

    internal override void CopyPlacementFrom(Transform other)
    {
        base.CopyPlacementFrom(other);
        if (other is not RectTransform r) return;
        // Fields are copied without the setters, so no push happens here. lastPushed comes along
        // to match the copied local position, which would otherwise look like a direct move.
        m_AnchorMin = r.m_AnchorMin;
        m_AnchorMax = r.m_AnchorMax;
        m_Pivot = r.m_Pivot;
        m_SizeDelta = r.m_SizeDelta;
        m_AnchoredPosition = r.m_AnchoredPosition;
        lastPushed = r.lastPushed;
    }

    // Clones are parented without a parent-change notice; place them under their new parent.
    protected internal override void OnCloned(Component original)
    {
        ForceUpdateRectTransforms();
        UIHierarchy.ParentChanged(this);
    }
}
