namespace Ashgrove.Engine.UI;

/// <summary>Questions about the masks and canvases above a UI element.</summary>
public static class MaskUtilities
{
    /// <summary>The nearest enclosing canvas that sorts on its own, else the outermost canvas.</summary>
    public static Transform? FindRootSortOverrideCanvas(Transform start)
    {
        Canvas? found = null;
        for (var t = start; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is null || !c.isActiveAndEnabled) continue;
            found = c;
            if (c.overrideSorting) break;
        }
        return found?.transform;
    }

    /// <summary>The number of active masks above <paramref name="transform"/>, counted up to and including <paramref name="stopAfter"/>.</summary>
    public static int GetStencilDepth(Transform transform, Transform? stopAfter)
    {
        int depth = 0;
        if (transform == stopAfter) return depth;
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var mask = t.gameObject.GetComponent<Mask>();
            if (mask is not null && mask.MaskEnabled()) depth++;
            if (t == stopAfter) break;
        }
        return depth;
    }

    /// <summary>Tells every maskable graphic below a mask (not the mask's own) that its stencil changed.</summary>
    public static void NotifyStencilStateChanged(Component mask)
    {
        foreach (var child in mask.transform.Children) Notify(child);
    }

    private static void Notify(Transform t)
    {
        foreach (var c in t.gameObject.components)
        {
            if (c is IMaskable m && !c.IsDestroyed) m.RecalculateMasking();
        }
        foreach (var child in t.Children) Notify(child);
    }

    /// <summary>Whether <paramref name="t"/> or an ancestor carries an enabled rectangle clip.</summary>
    public static RectMask2D? GetRectMaskForClippable(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var m = p.gameObject.GetComponent<RectMask2D>();
            if (m is not null && m.isActiveAndEnabled) return m;
        }
        return null;
    }
}
