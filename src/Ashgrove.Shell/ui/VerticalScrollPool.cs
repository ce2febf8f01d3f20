/*
 * Converts 1-based card indices into positions down a column, and the scroll offset back into an
 * index. Content height, card placement, start index and scroll target share one step, card height
 * plus spacing, so they must change together. Offsets count down from the list's top edge, where
 * SetListPivot puts the pivot.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.UI;

/// <summary>Cards in one column; the content grows downwards and scrolls vertically.</summary>
public class VerticalScrollPool : ScrollPool
{
    /// <summary>Gap between cards.</summary>
    public float spacing;

    public override void SetListPivot()
    {
        if (ListRect is { } list) list.pivot = new Vector2(list.pivot.X, 1);
    }

    public override int GetMaxPoolSize() => ViewRect is { } view ? LinesCovering(view.rect.height, spacing + cardSize.Y, spacing) : 0;

    public override void InitListSize(int num)
    {
        if (ListRect is not { } list) return;
        float h = cardSize.Y;
        float height = num <= 0 ? 0 : h + padding.top + (h + spacing) * (num - 1) + padding.bottom;
        list.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
    }

    public override int GetStartIndex()
    {
        if (ListRect is not { } list) return 1;
        float y = MathF.Max(0, list.anchoredPosition.Y);
        float h = cardSize.Y;
        if (y < h + padding.top) return 1;
        // With card height 100, spacing 10 and top padding 20, card 1 ends at 120, so y = 120
        // gives 2 and y = 230 gives 3.
        return (int)MathF.Floor((y - padding.top - h) / (h + spacing)) + 2;
    }

    public override void InitCardPosAndName(int index, GameObject card)
    {
        card.name = $"obj[{index}]";
        ((RectTransform)card.transform).anchoredPosition = new Vector2(padding.left, -((cardSize.Y + spacing) * (index - 1) + padding.top));
    }

    public override Vector2 GetTargetPos(int index)
    {
        if (ListRect is not { } list || ViewRect is not { } view) return Vector2.Zero;
        float x = list.anchoredPosition.X;
        float contentHeight = list.rect.height, viewHeight = view.rect.height;
        // Returning here when the content fits the view also keeps Math.Clamp below from throwing
        // on a negative maximum.
        if (index < 2 || contentHeight <= viewHeight) return new Vector2(x, 0);
        float y = locationOffset + (cardSize.Y + spacing) * (index - 1) + padding.top;
        return new Vector2(x, Math.Clamp(y, 0, contentHeight - viewHeight));
    }
}
