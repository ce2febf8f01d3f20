namespace Ashgrove.Engine.UI;

/// <summary>Tells the UI components of a moved branch that their canvas and masks may have changed.</summary>
internal static class UIHierarchy
{
    public static void ParentChanged(Transform moved)
    {
        Visit(moved);
        UISystem.MarkChanged();
    }

    private static void Visit(Transform t)
    {
        foreach (var c in t.gameObject.components)
        {
            if (c.IsDestroyed) continue;
            if (c is Graphic g) g.ParentChanged();
            if (c is IMaskable m) m.RecalculateMasking();
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Visit(children[i]);
    }
}
