/*
 * Lays out cards in a single row and converts between scroll offset and card index, counting from
 * 1. Placement, content width, first visible card and scroll target all use the same step, card
 * width plus spacing, so a change to one formula must be matched in the others.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.UI;

/// <summary>Cards in one row; the content grows to the right and scrolls horizontally.</summary>
public class HorizontalScrollPool : ScrollPool
{
    /// <summary>Gap between cards.</summary>
    public float spacing;

    public override void SetListPivot()
    {
        if (ListRect is { } list) list.pivot = new Vector2(0, list.pivot.Y);
    }

    public override int GetMaxPoolSize() => ViewRect is { } view ? LinesCovering(view.rect.width, spacing + cardSize.X, spacing) : 0;

    public override void InitListSize(int num)
    {
        if (ListRect is not { } list) return;
        float w = cardSize.X;
        // Five cards of 100 with spacing 10 and paddings of 10 give 100 + 10 + 440 + 10 = 560.
        float width = num <= 0 ? 0 : w + padding.left + (w + spacing) * (num - 1) + padding.right;
        list.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
    }

    public override int GetStartIndex()
    {
        if (ListRect is not { } list) return 1;
        // The content moves left as the list scrolls: only the distance to the left counts.
        float x = MathF.Abs(MathF.Min(0, list.anchoredPosition.X));
        float w = cardSize.X;
        if (x < w + padding.left) return 1;
        // The 2 covers the first card, already taken off, and counting from 1: with those sizes, x
        // = 230 gives floor(120 / 110) + 2 = 3.
        return (int)MathF.Floor((x - padding.left - w) / (w + spacing)) + 2;
    }

    public override void InitCardPosAndName(int index, GameObject card)
    {
        card.name = $"obj[{index}]";
        ((RectTransform)card.transform).anchoredPosition = new Vector2((cardSize.X + spacing) * (index - 1) + padding.left, -padding.top);
    }

    public override Vector2 GetTargetPos(int index)
    {
        if (ListRect is not { } list || ViewRect is not { } view) return Vector2.Zero;
        float y = list.anchoredPosition.Y;
        float contentWidth = list.rect.width, viewWidth = view.rect.width;
        // The first card, or content that fits the view, goes back to the start.
        if (index < 2 || contentWidth <= viewWidth) return new Vector2(0, y);
        float x = locationOffset + (cardSize.X + spacing) * (index - 1) + padding.left;
        return new Vector2(-Math.Clamp(x, 0, contentWidth - viewWidth), y);
    }

    /// <summary>The same as <see cref="ScrollPool._RefreshList"/>.</summary>
    public void RefreshList() => _RefreshList();
}
