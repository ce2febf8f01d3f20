/*
 * Computes and applies the layout of a row or a column with one shared algorithm, where isVertical
 * and the axis tell whether the main or the cross axis is being handled. CalcAlongAxis gathers the
 * children's sizes into totals and stores them for the axis. SetChildrenAlongAxis reads those
 * totals back to divide the real size, so the calculation for an axis must come before its
 * placement. Both take each child's sizes from GetChildSizes, which keeps measuring and placing in
 * agreement.
 */
namespace Ashgrove.Engine.UI;

/// <summary>
/// Lays children out in a row or a column: along the main axis one after another with spacing,
/// sizes between minimum and preferred as space allows and flexible space shared out; across it
/// each child fills or is aligned in the padded box.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] protected float m_Spacing;
    [SerializeField] protected bool m_ChildForceExpandWidth = true;
    [SerializeField] protected bool m_ChildForceExpandHeight = true;
    [SerializeField] protected bool m_ChildControlWidth;
    [SerializeField] protected bool m_ChildControlHeight;
    [SerializeField] protected bool m_ReverseArrangement;

    public float spacing
    {
        get => m_Spacing;
        set
        {
            m_Spacing = value;
            SetDirty();
        }
    }

    public bool childForceExpandWidth
    {
        get => m_ChildForceExpandWidth;
        set
        {
            m_ChildForceExpandWidth = value;
            SetDirty();
        }
    }

    public bool childForceExpandHeight
    {
        get => m_ChildForceExpandHeight;
        set
        {
            m_ChildForceExpandHeight = value;
            SetDirty();
        }
    }

    /// <summary>Whether the group sets its children's widths (else it only positions them).</summary>
    public bool childControlWidth
    {
        get => m_ChildControlWidth;
        set
        {
            m_ChildControlWidth = value;
            SetDirty();
        }
    }

    public bool childControlHeight
    {
        get => m_ChildControlHeight;
        set
        {
            m_ChildControlHeight = value;
            SetDirty();
        }
    }

    /// <summary>Lays the children out last-first.</summary>
    public bool reverseArrangement
    {
        get => m_ReverseArrangement;
        set
        {
            m_ReverseArrangement = value;
            SetDirty();
        }
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
        bool forceExpand = axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        float totalMin = combinedPadding;
        float totalPreferred = combinedPadding;
        float totalFlexible = 0;
        // True on the cross axis: the vertical axis of a row or the horizontal axis of a column.
        // The XOR is false when direction and axis agree.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var list = rectChildren;
        for (int i = 0; i < list.Count; i++)
        {
            GetChildSizes(list[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                // Across the layout the children lie side by side, so the largest one decides and
                // nothing is summed.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + m_Spacing;
                totalPreferred += preferred + m_Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && list.Count > 0)
        {
            // The loop added a spacing after every child, so the last one is removed. Children of
            // 50 and 70 with spacing 10 and padding 20 come to 150.
            totalMin -= m_Spacing;
            totalPreferred -= m_Spacing;
        }
        // Preferred must not fall below minimum, because the placement interpolates between the
        // two totals.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = RectTransform.Get(rectTransform.rect.size, axis);
        bool controlSize = axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
        bool forceExpand = axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var list = rectChildren;
        int count = list.Count;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < count; i++)
            {
                var child = list[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // A flexible child may fill the padded box, others stop at their preferred size.
                // With an inner size of 180, minimum 50 and preferred 120, the child gets 120, or
                // 180 if flexible.
                float required = Math.Clamp(innerSize, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its own size and is aligned within the space reserved for
                    // it: 100 in a space of 180 at alignment 0.5 moves by 40.
                    float offsetInCell = (required - RectTransform.Get(child.sizeDelta, axis)) * alignmentOnAxis;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexibleMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With no flexible child to take the surplus, the whole block is shifted by the
            // alignment. Padding is taken off the total because GetStartOffset is given the
            // content size alone, as in the cross-axis branch.
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (GetTotalFlexibleSize(axis) > 0) itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // Shows how far the size lies between total minimum and total preferred. At 150 between
        // 100 and 200 it is 0.5, so a child with minimum 40 and preferred 80 gets 60. Below the
        // total minimum it stays 0 and the children overflow. Equal totals skip the division by
        // zero.
        float minMaxLerp = 0;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = MathEx.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (int k = 0; k < count; k++)
        {
            // Reversing changes only which child takes the next slot; positions still run from the
            // left or top.
            var child = list[m_ReverseArrangement ? count - 1 - k : k];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minMaxLerp;
            childSize += flexible * itemFlexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float offsetInCell = (childSize - RectTransform.Get(child.sizeDelta, axis)) * alignmentOnAxis;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the computed cell, not by the child's own size, so an uncontrolled child
            // that is force-expanded still takes up its full share.
            pos += childSize + m_Spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        // A child whose size is not controlled counts with its current size as both minimum and
        // preferred, so it can neither shrink nor grow.
        if (!controlSize)
        {
            min = RectTransform.Get(child.sizeDelta, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises flexibility to at least 1, so 0 becomes 1 while 3 stays 3. This applies to
        // uncontrolled children too: their cell grows, not their rectangle.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}
