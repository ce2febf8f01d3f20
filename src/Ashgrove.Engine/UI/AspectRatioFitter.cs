/*
 * Resizes its own RectTransform when layout calls it. The horizontal call handles a width driven
 * by height and both parent modes; the vertical call handles only a height driven by width, so the
 * width must be settled before it. Setters, enabling and disabling do not resize anything
 * themselves but report to UISystem.
 */
using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>Keeps its rectangle at a width-to-height ratio, by one side driving the other or by fitting into or covering the parent.</summary>
public class AspectRatioFitter : UIBehaviour, ILayoutSelfController
{
    public enum AspectMode
    {
        None = 0,
        WidthControlsHeight = 1,
        HeightControlsWidth = 2,
        FitInParent = 3,
        EnvelopeParent = 4,
    }

    private const float MinRatio = 0.001f;
    private const float MaxRatio = 1000f;

    [SerializeField] private AspectMode m_AspectMode = AspectMode.None;
    [SerializeField] private float m_AspectRatio = 1;

    public AspectMode aspectMode
    {
        get => m_AspectMode;
        set
        {
            m_AspectMode = value;
            UISystem.MarkChanged();
        }
    }

    /// <summary>Width divided by height.</summary>
    public float aspectRatio
    {
        get => m_AspectRatio;
        set
        {
            // A ratio of 0 becomes 0.001, since the layout code divides by it.
            m_AspectRatio = Math.Clamp(value, MinRatio, MaxRatio);
            UISystem.MarkChanged();
        }
    }

    public void SetLayoutHorizontal()
    {
        if (transform is not RectTransform rt) return;
        switch (m_AspectMode)
        {
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rt.rect.height * m_AspectRatio);
                break;
            // Both sides are set in this one call, so SetLayoutVertical returns early for these
            // modes.
            case AspectMode.FitInParent or AspectMode.EnvelopeParent:
                FitParent(rt);
                break;
        }
    }

    public void SetLayoutVertical()
    {
        if (transform is not RectTransform rt || m_AspectMode != AspectMode.WidthControlsHeight) return;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rt.rect.width / m_AspectRatio);
    }

    // Stretches to the parent and then trims (fit) or grows (envelope) one side to the ratio.
    private void FitParent(RectTransform rt)
    {
        if (rt.ParentRectTransform is not { } parent) return;
        var parentSize = parent.Size;
        // A parent without area leaves the rectangle as it was.
        if (parentSize.X <= 0 || parentSize.Y <= 0) return;
        var size = parentSize;
        bool widthLimits = parentSize.Y * m_AspectRatio < parentSize.X;
        // For a 200 by 100 parent and ratio 1, widthLimits is true: fitting trims X to 100, giving
        // 100 by 100, while enveloping grows Y to 200, giving 200 by 200.
        if (widthLimits == (m_AspectMode == AspectMode.FitInParent)) size.X = parentSize.Y * m_AspectRatio;
        else size.Y = parentSize.X / m_AspectRatio;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.anchoredPosition = Vector2.Zero;
        // With the anchors on the parent's corners, sizeDelta is the difference from the parent's
        // size: (-100, 0) when fitting in that example.
        rt.sizeDelta = size - parentSize;
    }

    protected internal override void OnEnable() => UISystem.MarkChanged();

    protected internal override void OnDisable() => UISystem.MarkChanged();
}
