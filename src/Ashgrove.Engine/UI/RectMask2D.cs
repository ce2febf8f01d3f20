using System.Numerics;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.UI;

/// <summary>
/// Clips its children to its rectangle (axis-aligned, on screen) without the stencil: the draw
/// list carries the clip rectangle and graphics wholly outside it are not drawn. Pointer hits on
/// the children count only inside it.
/// </summary>
public class RectMask2D : UIBehaviour, ICanvasRaycastFilter
{
    [NonSerialized] private readonly Vector3[] corners = new Vector3[4];

    /// <summary>Insets from the rectangle's edges: left, bottom, right, top.</summary>
    public Vector4 padding;

    /// <summary>The clip rectangle in screen pixels.</summary>
    public Rect screenRect
    {
        get
        {
            ((RectTransform)transform).GetWorldCorners(corners);
            float xMin = MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X)) + padding.X;
            float xMax = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X)) - padding.Z;
            float yMin = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y)) + padding.Y;
            float yMax = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y)) - padding.W;
            return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
        }
    }

    protected internal override void OnEnable() => UISystem.MarkChanged();

    protected internal override void OnDisable() => UISystem.MarkChanged();

    public virtual bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return true;
        return RectTransformUtility.RectangleContainsScreenPoint((RectTransform)transform, sp, eventCamera, padding);
    }
}
