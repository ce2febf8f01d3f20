/*
 * Collects the children to lay out and stores the size totals for both axes, leaving the
 * arrangement itself to derived classes. In a rebuild, the horizontal inputs run first and refresh
 * the child list, then widths are set, then vertical inputs and heights follow using that same
 * list. Derived classes report totals through SetLayoutInputForAxis and position children with
 * GetStartOffset and SetChildAlongAxis. Axis 0 is horizontal and 1 vertical throughout.
 */
using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>Base of layout groups: padding, alignment of the children block, and the sizes it reports to its own parent.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    [SerializeField] protected RectOffset m_Padding = new();
    [SerializeField] protected TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;

    [NonSerialized] private readonly List<RectTransform> children = new();
    /// <summary>
    /// The three totals keep width in X and height in Y, and stay zero until SetLayoutInputForAxis
    /// fills them.
    /// </summary>
    [NonSerialized] private Vector2 totalMin;
    [NonSerialized] private Vector2 totalPreferred;
    [NonSerialized] private Vector2 totalFlexible;

    public RectOffset padding
    {
        get => m_Padding;
        set
        {
            m_Padding = value ?? new RectOffset();
            SetDirty();
        }
    }

    public TextAnchor childAlignment
    {
        get => m_ChildAlignment;
        set
        {
            m_ChildAlignment = value;
            SetDirty();
        }
    }

    /// <summary>The children laid out: active, with a rectangle, not ignoring layout; refreshed with the horizontal inputs.</summary>
    protected List<RectTransform> rectChildren => children;

    protected new RectTransform rectTransform => (RectTransform)transform;

    public virtual float minWidth => totalMin.X;

    public virtual float preferredWidth => totalPreferred.X;

    public virtual float flexibleWidth => totalFlexible.X;

    public virtual float minHeight => totalMin.Y;

    public virtual float preferredHeight => totalPreferred.Y;

    public virtual float flexibleHeight => totalFlexible.Y;

    public virtual int layoutPriority => 0;

    /// <summary>
    /// An override needs this base call before it reads rectChildren, or it works on the list from
    /// the previous pass.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        children.Clear();
        var all = transform.children;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not RectTransform rt || !rt.gameObject.activeInHierarchy) continue;
            if (Ignores(rt)) continue;
            children.Add(rt);
        }
    }

    private static bool Ignores(RectTransform rt)
    {
        foreach (var c in rt.gameObject.components)
        {
            // One active ignorer with its flag set is enough. A disabled or destroyed one has no
            // say, so disabling a LayoutElement brings its object back into the layout.
            if (c is ILayoutIgnorer ig && !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled) && ig.ignoreLayout) return true;
        }
        return false;
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => RectTransform.Get(totalMin, axis);

    protected float GetTotalPreferredSize(int axis) => RectTransform.Get(totalPreferred, axis);

    protected float GetTotalFlexibleSize(int axis) => RectTransform.Get(totalFlexible, axis);

    /// <summary>
    /// Writes only the given axis, so the vertical pass leaves the width totals intact.
    /// </summary>
    protected void SetLayoutInputForAxis(float totalMinValue, float totalPreferredValue, float totalFlexibleValue, int axis)
    {
        RectTransform.Set(ref totalMin, axis, totalMinValue);
        RectTransform.Set(ref totalPreferred, axis, totalPreferredValue);
        RectTransform.Set(ref totalFlexible, axis, totalFlexibleValue);
    }

    /// <summary>0, 0.5 or 1 along the axis, from the child alignment.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)m_ChildAlignment % 3 * 0.5f : (int)m_ChildAlignment / 3 * 0.5f;

    /// <summary>Offset from the top-left padding edge at which a block of the given size starts.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? m_Padding.horizontal : m_Padding.vertical);
        float available = RectTransform.Get(rectTransform.rect.size, axis);
        float surplus = available - required;
        // The result includes the leading padding, so it counts from the rectangle's own edge.
        // With width 200, left padding 10, horizontal padding 20 and a block of 100, the surplus
        // is 80; centred, the block starts at 10 + 40 = 50. A block too large gives a negative
        // surplus, which moves a centred or far-aligned start backwards.
        return (axis == 0 ? m_Padding.left : m_Padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the top-left along the axis, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        AnchorTopLeft(rect);
        var ap = rect.anchoredPosition;
        float size = RectTransform.Get(rect.sizeDelta, axis);
        float p = RectTransform.Get(rect.pivot, axis);
        // Turns an edge position into a pivot position. Y grows upwards, so distances from the top
        // are negated: pos 10, size 20 and pivot 0.5 give 20 on x and -20 on y.
        RectTransform.Set(ref ap, axis, axis == 0 ? pos + size * p : -pos - size * (1 - p));
        rect.anchoredPosition = ap;
    }

    /// <summary>Places and sizes a child along the axis.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        // Must come first: with both anchors on one point, sizeDelta is the size itself and
        // anchoredPosition counts from the parent's top-left corner.
        AnchorTopLeft(rect);
        var sd = rect.sizeDelta;
        RectTransform.Set(ref sd, axis, size);
        rect.sizeDelta = sd;
        var ap = rect.anchoredPosition;
        float p = RectTransform.Get(rect.pivot, axis);
        RectTransform.Set(ref ap, axis, axis == 0 ? pos + size * p : -pos - size * (1 - p));
        rect.anchoredPosition = ap;
    }

    private static void AnchorTopLeft(RectTransform rect)
    {
        // Y is 1 at the top in anchor space, so (0, 1) is the top-left corner.
        var up = new Vector2(0, 1);
        rect.anchorMin = up;
        rect.anchorMax = up;
    }

    protected void SetDirty() => UISystem.MarkChanged();

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();
}
