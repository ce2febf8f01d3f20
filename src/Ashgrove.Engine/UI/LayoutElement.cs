/*
 * Holds fixed layout sizes that LayoutUtility reads through ILayoutElement and an ignore flag that
 * LayoutGroup checks when collecting children. Setters, enabling and disabling each mark the UI as
 * changed, so a new value is picked up by a later layout.
 */
namespace Ashgrove.Engine.UI;

/// <summary>Overrides the layout sizes of its object (a negative value leaves the size to others), or takes it out of its group's layout.</summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] private bool m_IgnoreLayout;
    /// <summary>
    /// LayoutUtility skips negative values, so -1 lets another element on the object supply the
    /// size, even one of lower priority.
    /// </summary>
    [SerializeField] private float m_MinWidth = -1;
    [SerializeField] private float m_MinHeight = -1;
    [SerializeField] private float m_PreferredWidth = -1;
    [SerializeField] private float m_PreferredHeight = -1;
    [SerializeField] private float m_FlexibleWidth = -1;
    [SerializeField] private float m_FlexibleHeight = -1;
    /// <summary>
    /// Above the 0 a LayoutGroup reports by default, so a size set here wins over a group on the
    /// same object.
    /// </summary>
    [SerializeField] private int m_LayoutPriority = 1;

    public bool ignoreLayout
    {
        get => m_IgnoreLayout;
        set => Set(ref m_IgnoreLayout, value);
    }

    public float minWidth
    {
        get => m_MinWidth;
        set => Set(ref m_MinWidth, value);
    }

    public float minHeight
    {
        get => m_MinHeight;
        set => Set(ref m_MinHeight, value);
    }

    public float preferredWidth
    {
        get => m_PreferredWidth;
        set => Set(ref m_PreferredWidth, value);
    }

    public float preferredHeight
    {
        get => m_PreferredHeight;
        set => Set(ref m_PreferredHeight, value);
    }

    public float flexibleWidth
    {
        get => m_FlexibleWidth;
        set => Set(ref m_FlexibleWidth, value);
    }

    public float flexibleHeight
    {
        get => m_FlexibleHeight;
        set => Set(ref m_FlexibleHeight, value);
    }

    public int layoutPriority
    {
        get => m_LayoutPriority;
        set => Set(ref m_LayoutPriority, value);
    }

    /// <summary>
    /// Nothing to compute: the sizes are stored values, not derived from children.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>
    /// Marks a change even when the value is equal to the old one.
    /// </summary>
    private static void Set<T>(ref T field, T value)
    {
        field = value;
        UISystem.MarkChanged();
    }

    protected internal override void OnEnable() => UISystem.MarkChanged();

    protected internal override void OnDisable() => UISystem.MarkChanged();
}
