/*
 * Lays out equally sized cards in a grid and converts between scroll position and card index,
 * counting cards from 1. The methods share column and row: GetMaxPoolSize derives the count across
 * the fill direction from the viewport, and InitListSize then derives the number of lines from the
 * card total. GetStartIndex, InitCardPosAndName and GetTargetPos read those counts, so
 * GetMaxPoolSize must run first, and again after a change of viewport, card size, padding, spacing
 * or axis.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.UI;

/// <summary>
/// Cards in a grid. Filled row by row (<see cref="Axis.Horizontal"/>, rows grow downwards and the
/// list scrolls vertically) or column by column (<see cref="Axis.Vertical"/>, columns grow to the
/// right and the list scrolls horizontally). Any other axis value places nothing.
/// </summary>
public class GridScrollPool : ScrollPool
{
    /// <summary>x between columns, y between rows.</summary>
    public Vector2 spacing;

    public Axis startAxis = Axis.Horizontal;

    /// <summary>Computed: cards across (filling rows) or columns used (filling columns).</summary>
    [NonSerialized] public int column;

    /// <summary>Computed: rows used (filling rows) or cards down (filling columns).</summary>
    [NonSerialized] public int row;

    /// <summary>
    /// Pins the edge the list grows from, top for rows and left for columns, so resizing the
    /// content leaves the first line in place. The pivot's other coordinate is kept.
    /// </summary>
    public override void SetListPivot()
    {
        if (ListRect is not { } list) return;
        if (startAxis == Axis.Horizontal) list.pivot = new Vector2(list.pivot.X, 1);
        else if (startAxis == Axis.Vertical) list.pivot = new Vector2(0, list.pivot.Y);
    }

    public override int GetMaxPoolSize()
    {
        if (ViewRect is not { } view) return 0;
        float w = cardSize.X, h = cardSize.Y;
        var r = view.rect;
        switch (startAxis)
        {
            case Axis.Horizontal:
                // The first card needs no gap, so it is taken off before dividing and added back
                // as 1. With width 500, side paddings of 10, cards of 100 and spacing 10:
                // floor(380 / 110) + 1 = 4 columns.
                column = (int)MathF.Floor((r.width - padding.left - padding.right - w) / (w + spacing.X)) + 1;
                return column * LinesCovering(r.height, spacing.Y + h, spacing.Y);
            case Axis.Vertical:
                row = (int)MathF.Floor((r.height - padding.top - padding.bottom - h) / (h + spacing.Y)) + 1;
                return row * LinesCovering(r.width, spacing.X + w, spacing.X);
            default:
                return 0;
        }
    }

    public override void InitListSize(int num)
    {
        if (ListRect is not { } list) return;
        float w = cardSize.X, h = cardSize.Y;
        switch (startAxis)
        {
            case Axis.Horizontal:
                // A partly filled last line counts as a whole one: 10 cards in 4 columns take 3
                // rows. A column count of zero or less gives 0 rows instead of a division by zero.
                row = column > 0 ? (int)MathF.Ceiling(num / (float)column) : 0;
                // There is one gap fewer than rows; an empty list gets size 0, without paddings.
                list.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, num <= 0 ? 0 : h * row + padding.top + spacing.Y * (row - 1) + padding.bottom);
                break;
            case Axis.Vertical:
                column = row > 0 ? (int)MathF.Ceiling(num / (float)row) : 0;
                list.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, num <= 0 ? 0 : w * column + padding.left + spacing.X * (column - 1) + padding.right);
                break;
        }
    }

    public override int GetStartIndex()
    {
        if (ListRect is not { } list) return 1;
        float w = cardSize.X, h = cardSize.Y;
        switch (startAxis)
        {
            case Axis.Horizontal:
            {
                // Scrolling down moves the content up, so y grows; a pull past the top counts as
                // 0.
                float y = MathF.Max(0, list.anchoredPosition.Y);
                if (y < h + padding.top) return 1;
                // A row is skipped once its bottom edge reaches the top of the view. With 4
                // columns, height 100, spacing 10 and top padding 10, y = 230 gives 4 * (1 + 1) +
                // 1 = 9, the first card of row 3.
                return column * ((int)MathF.Floor((y - padding.top - h) / (h + spacing.Y)) + 1) + 1;
            }
            case Axis.Vertical:
            {
                float x = MathF.Abs(MathF.Min(0, list.anchoredPosition.X));
                if (x < w + padding.left) return 1;
                return row * ((int)MathF.Floor((x - padding.left - w) / (w + spacing.X)) + 1) + 1;
            }
            default:
                return 1;
        }
    }

    /// <summary>
    /// Turns the index into a 1-based row and column: with 4 columns, card 6 is row 2, column 2.
    /// The name puts the line number first, so filling by columns swaps the two parts.
    /// </summary>
    public override void InitCardPosAndName(int index, GameObject card)
    {
        var rt = (RectTransform)card.transform;
        int r, c;
        switch (startAxis)
        {
            case Axis.Horizontal when column > 0:
                r = (int)MathF.Ceiling(index / (float)column);
                c = index - column * (r - 1);
                card.name = $"obj[{r}][{c}]";
                break;
            case Axis.Vertical when row > 0:
                c = (int)MathF.Ceiling(index / (float)row);
                r = index - row * (c - 1);
                card.name = $"obj[{c}][{r}]";
                break;
            default:
                rt.anchoredPosition = new Vector2(padding.left, -padding.top);
                return;
        }
        rt.anchoredPosition = new Vector2((spacing.X + cardSize.X) * (c - 1) + padding.left, -((spacing.Y + cardSize.Y) * (r - 1) + padding.top));
    }

    public override Vector2 GetTargetPos(int index)
    {
        if (ListRect is not { } list || ViewRect is not { } view) return Vector2.Zero;
        var content = list.rect;
        var area = view.rect;
        var at = list.anchoredPosition;
        switch (startAxis)
        {
            case Axis.Horizontal:
            {
                if (index < 2 || content.height <= area.height || column <= 0) return new Vector2(at.X, 0);
                float y = locationOffset + (spacing.Y + cardSize.Y) * (MathF.Ceiling(index / (float)column) - 1) + padding.top;
                // Clamping stops the target at the end of the content, so the last rows do not
                // scroll beyond it.
                return new Vector2(at.X, Math.Clamp(y, 0, content.height - area.height));
            }
            case Axis.Vertical:
            {
                if (index < 2 || content.width <= area.width || row <= 0) return new Vector2(0, at.Y);
                float x = locationOffset + (spacing.X + cardSize.X) * (MathF.Ceiling(index / (float)row) - 1) + padding.left;
                // Negated because the content moves left to reveal later columns.
                return new Vector2(-Math.Clamp(x, 0, content.width - area.width), at.Y);
            }
            default:
                return Vector2.Zero;
        }
    }
}
