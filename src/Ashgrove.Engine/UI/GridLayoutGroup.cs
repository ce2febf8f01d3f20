/*
 * Arranges children in a grid of equal cells and reports how much room that grid needs. The two
 * Calculate methods turn the child count and the constraint into columns and rows, then into
 * sizes. SetCellsAlongAxis applies the result: the horizontal pass only sizes the children, and
 * the vertical pass places them on both axes. The order matters, since the flexible row count is
 * worked out from the width the rectangle has by then. Property setters mark the layout dirty so
 * that these passes run again.
 */
using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>Lays its children out in cells of one size, filling rows or columns from a start corner.</summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The values are read as two bits by SetCellsAlongAxis: the remainder by 2 means right, the
    /// quotient by 2 means lower. Renumbering them would break the placement.
    /// </summary>
    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Constraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    [SerializeField] protected Corner m_StartCorner = Corner.UpperLeft;
    [SerializeField] protected Axis m_StartAxis = Axis.Horizontal;
    [SerializeField] protected Vector2 m_CellSize = new(100, 100);
    [SerializeField] protected Vector2 m_Spacing = Vector2.Zero;
    [SerializeField] protected Constraint m_Constraint = Constraint.Flexible;
    [SerializeField] protected int m_ConstraintCount = 2;

    public Corner startCorner
    {
        get => m_StartCorner;
        set
        {
            m_StartCorner = value;
            SetDirty();
        }
    }

    public Axis startAxis
    {
        get => m_StartAxis;
        set
        {
            m_StartAxis = value;
            SetDirty();
        }
    }

    public Vector2 cellSize
    {
        get => m_CellSize;
        set
        {
            m_CellSize = value;
            SetDirty();
        }
    }

    public Vector2 spacing
    {
        get => m_Spacing;
        set
        {
            m_Spacing = value;
            SetDirty();
        }
    }

    public Constraint constraint
    {
        get => m_Constraint;
        set
        {
            m_Constraint = value;
            SetDirty();
        }
    }

    public int constraintCount
    {
        get => m_ConstraintCount;
        set
        {
            // The count is used as a divisor, so the setter raises zero and negative values to 1.
            m_ConstraintCount = Math.Max(1, value);
            SetDirty();
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (m_Constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = m_ConstraintCount;
                break;
            case Constraint.FixedRowCount:
                // Rounds up to whole columns; the small subtraction keeps a rounding error from
                // adding one. With 3 rows, 7 children give 2.333 and so 3 columns, while 6 give
                // exactly 2.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)m_ConstraintCount - 0.001f);
                break;
            default:
                // A flexible grid can shrink to one column but prefers a nearly square shape: 10
                // children have a root of 3.16 and so ask for 4 columns.
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        // Each column brings one spacing, and the last one is taken off again because n cells have
        // n - 1 gaps: 3 columns of 100 with spacing 10 need 320 plus padding. The -1 states no
        // opinion on flexible size.
        SetLayoutInputForAxis(
            padding.horizontal + (m_CellSize.X + m_Spacing.X) * minColumns - m_Spacing.X,
            padding.horizontal + (m_CellSize.X + m_Spacing.X) * preferredColumns - m_Spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        int minRows;
        switch (m_Constraint)
        {
            case Constraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(count / (float)m_ConstraintCount - 0.001f);
                break;
            case Constraint.FixedRowCount:
                minRows = m_ConstraintCount;
                break;
            default:
                float width = rectTransform.rect.width;
                // One spacing is added to the width because the last cell needs no gap after it.
                // Width 320 without padding, cells of 100 and spacing 10 give 330 / 110 = 3
                // columns; the 0.001 stops an exact fit from being rounded down to 2.
                int cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + m_Spacing.X + 0.001f) / (m_CellSize.X + m_Spacing.X)));
                minRows = (int)MathF.Ceiling(count / (float)cellCountX);
                break;
        }
        float minSpace = padding.vertical + (m_CellSize.Y + m_Spacing.Y) * minRows - m_Spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var list = rectChildren;
        int count = list.Count;
        if (axis == 0)
        {
            // Sizes first; positions need both axes and are set with the vertical pass.
            for (int i = 0; i < count; i++)
            {
                var r = list[i];
                // Both anchors sit on the parent's top-left corner, so sizeDelta is the child's
                // actual size and not an offset to a stretched one.
                r.anchorMin = new Vector2(0, 1);
                r.anchorMax = new Vector2(0, 1);
                r.sizeDelta = m_CellSize;
            }
            return;
        }
        var size = rectTransform.rect.size;
        int cellCountX = 1, cellCountY = 1;
        if (m_Constraint == Constraint.FixedColumnCount)
        {
            cellCountX = m_ConstraintCount;
            if (count > cellCountX) cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
        }
        else if (m_Constraint == Constraint.FixedRowCount)
        {
            cellCountY = m_ConstraintCount;
            if (count > cellCountY) cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A cell pitch of zero or less cannot be divided by, so the count becomes unlimited
            // here and is cut to the number of children below.
            cellCountX = m_CellSize.X + m_Spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + m_Spacing.X + 0.001f) / (m_CellSize.X + m_Spacing.X)));
            cellCountY = m_CellSize.Y + m_Spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + m_Spacing.Y + 0.001f) / (m_CellSize.Y + m_Spacing.Y)));
        }
        // Without children the upper bounds of the clamps below would be 0, under their lower
        // bound of 1, and Math.Clamp would throw.
        if (count == 0) return;
        int cornerX = (int)m_StartCorner % 2;
        int cornerY = (int)m_StartCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (m_StartAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Only occupied cells count for alignment: 2 children in a 5-column grid give actualX
            // = 2, so the pair is aligned as a block and not as part of an empty row.
            actualX = Math.Clamp(cellCountX, 1, count);
            actualY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, count);
            actualX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis));
        }
        var required = new Vector2(actualX * m_CellSize.X + (actualX - 1) * m_Spacing.X, actualY * m_CellSize.Y + (actualY - 1) * m_Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            int px, py;
            if (m_StartAxis == Axis.Horizontal)
            {
                // With 3 cells per row, child 4 lands in column 1 of row 1.
                px = i % cellsPerMainAxis;
                py = i / cellsPerMainAxis;
            }
            else
            {
                px = i / cellsPerMainAxis;
                py = i % cellsPerMainAxis;
            }
            // Starting from the right or the bottom mirrors the index within the occupied cells:
            // with actualX = 3, column 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(list[i], 0, start.X + (m_CellSize.X + m_Spacing.X) * px, m_CellSize.X);
            SetChildAlongAxis(list[i], 1, start.Y + (m_CellSize.Y + m_Spacing.Y) * py, m_CellSize.Y);
        }
    }
}
