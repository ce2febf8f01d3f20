namespace Ashgrove.Engine.UI;

/// <summary>
/// Runs the layout of a branch: layout inputs bottom-up and controllers top-down, first for
/// widths, then for heights (so that heights can depend on the widths just set). Every canvas is
/// laid out this way before each draw; a layout whose inputs did not change writes nothing.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="layoutRoot"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        Rebuild(layoutRoot);
    }

    /// <summary>Asks for a layout before the next draw (layouts run every frame; kept for callers that mark).</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => UISystem.MarkChanged();

    internal static void Rebuild(RectTransform root)
    {
        if (!root.gameObject.activeInHierarchy) return;
        CalculateInputs(root, 0);
        SetLayout(root, 0);
        CalculateInputs(root, 1);
        SetLayout(root, 1);
    }

    private static void CalculateInputs(Transform t, int axis)
    {
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.activeSelf) CalculateInputs(children[i], axis);
        }
        foreach (var c in t.gameObject.components)
        {
            if (c is not ILayoutElement e || c.IsDestroyed) continue;
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    private static void SetLayout(Transform t, int axis)
    {
        if (t is RectTransform)
        {
            // Self controllers first: a group lays out its children inside the size it was just given.
            for (int pass = 0; pass < 2; pass++)
            {
                foreach (var c in t.gameObject.components)
                {
                    if (c is not ILayoutController lc || c.IsDestroyed) continue;
                    if ((c is ILayoutSelfController) != (pass == 0)) continue;
                    if (c is Behaviour b && !b.isActiveAndEnabled) continue;
                    if (axis == 0) lc.SetLayoutHorizontal();
                    else lc.SetLayoutVertical();
                }
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.activeSelf) SetLayout(children[i], axis);
        }
    }
}
