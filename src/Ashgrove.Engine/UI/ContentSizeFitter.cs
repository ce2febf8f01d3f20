/*
 * Resizes its own RectTransform, one axis at a time, to a size LayoutUtility reports. Both
 * SetLayout methods go through Fit with their axis and mode, while the setters, enabling and
 * disabling only call UISystem.MarkChanged.
 */
namespace Ashgrove.Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its layout (for example a list's content or a text).</summary>
public class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    [SerializeField] protected FitMode m_HorizontalFit = FitMode.Unconstrained;
    [SerializeField] protected FitMode m_VerticalFit = FitMode.Unconstrained;

    public FitMode horizontalFit
    {
        get => m_HorizontalFit;
        set
        {
            m_HorizontalFit = value;
            UISystem.MarkChanged();
        }
    }

    public FitMode verticalFit
    {
        get => m_VerticalFit;
        set
        {
            m_VerticalFit = value;
            UISystem.MarkChanged();
        }
    }

    public void SetLayoutHorizontal() => Fit(0, m_HorizontalFit);

    public void SetLayoutVertical() => Fit(1, m_VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis keeps its size, and an object without a RectTransform is left
        // alone.
        if (mode == FitMode.Unconstrained || transform is not RectTransform rt) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The number is cast straight to RectTransform.Axis, so 0 for horizontal and 1 for
        // vertical must match that enum.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    protected internal override void OnEnable() => UISystem.MarkChanged();

    protected internal override void OnDisable() => UISystem.MarkChanged();
}
