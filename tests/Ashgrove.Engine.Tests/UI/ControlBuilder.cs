/*
 * Builds ready-wired scrollbars and dropdowns for UI tests and finds elements on the screen.
 * Dropdown lays out a caption and a scrolling template, using Scrollbar for the template's bar;
 * both rely on Stretch to make a child fill its parent. Centre and Corners turn a laid-out element
 * into screen points, so their results depend on the layout at the time of the call.
 */
using System.Numerics;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.UI;

/// <summary>Scrollbars and dropdowns built the way a scene lays them out.</summary>
internal static class ControlBuilder
{
    public const float ItemHeight = 30;

    /// <summary>A bar of the given size whose handle fills its sliding area along the bar.</summary>
    public static Scrollbar Scrollbar(Transform parent, Vector2 size, Vector2 position, Scrollbar.Direction direction)
    {
        // The handle sits inside a sliding area that fills the bar, and both are stretched to the
        // bar's full size.
        var rt = UiWorld.Element("bar", parent, size, position, typeof(Image), typeof(Scrollbar));
        var area = Stretch(UiWorld.Element("Sliding Area", rt, Vector2.Zero));
        var handle = Stretch(UiWorld.Element("Handle", area, Vector2.Zero, default, typeof(Image)));
        var bar = rt.GetComponent<Scrollbar>()!;
        bar.handleRect = handle;
        bar.direction = direction;
        return bar;
    }

    /// <summary>
    /// A 200 × 40 dropdown with <paramref name="optionCount"/> options named "Option 0" and up,
    /// and a template of <paramref name="visibleItems"/> items' height below it that scrolls with a bar.
    /// </summary>
    public static Dropdown Dropdown(Transform parent, Vector2 position, int optionCount, int visibleItems)
    {
        var rt = UiWorld.Element("dropdown", parent, new Vector2(200, 40), position, typeof(Image), typeof(Dropdown));
        var caption = Stretch(UiWorld.Element("Label", rt, Vector2.Zero, default, typeof(Text))).GetComponent<Text>()!;

        // With the anchors set below, a width of 0 means as wide as the dropdown. The height is a
        // multiple of the item height, so 4 visible items give 120.
        var template = UiWorld.Element("Template", rt, new Vector2(0, visibleItems * ItemHeight), new Vector2(0, -2), typeof(Image), typeof(ScrollRect));
        // Anchored to the dropdown's bottom edge with its pivot at the top, the template hangs
        // down from there, 2 units lower.
        template.anchorMin = Vector2.Zero;
        template.anchorMax = new Vector2(1, 0);
        template.pivot = new Vector2(0.5f, 1);
        var viewport = Stretch(UiWorld.Element("Viewport", template, Vector2.Zero, default, typeof(Image), typeof(RectMask2D)));
        // Twenty units narrower and moved left by half of that, the viewport keeps its left edge
        // and frees a strip on the right for the bar: 180 of 200 units remain.
        viewport.sizeDelta = new Vector2(-20, 0);
        viewport.anchoredPosition = new Vector2(-10, 0);
        var content = UiWorld.Element("Content", viewport, new Vector2(0, ItemHeight));
        // Pinned to the top of the viewport, the content grows downwards when its height
        // increases. It starts at the height of the one template item.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        var item = Stretch(UiWorld.Element("Item", content, Vector2.Zero, default, typeof(Toggle)));
        var background = Stretch(UiWorld.Element("Item Background", item, Vector2.Zero, default, typeof(Image))).GetComponent<Image>()!;
        var label = Stretch(UiWorld.Element("Item Label", item, Vector2.Zero, default, typeof(Text))).GetComponent<Text>()!;
        item.GetComponent<Toggle>()!.targetGraphic = background;

        // The type is written with its namespace because the bare name Scrollbar would mean the
        // method of this class here. The height of 0 becomes the template's full height once the
        // anchors below stretch the bar vertically.
        var bar = Scrollbar(template, new Vector2(20, 0), Vector2.Zero, Engine.UI.Scrollbar.Direction.BottomToTop);
        var barRect = (RectTransform)bar.transform;
        barRect.anchorMin = new Vector2(1, 0);
        barRect.anchorMax = Vector2.One;
        barRect.pivot = new Vector2(1, 0.5f);
        barRect.anchoredPosition = Vector2.Zero;

        var scroll = template.GetComponent<ScrollRect>()!;
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.verticalScrollbar = bar;
        // The template is switched off once its parts are wired, so the list starts out closed.
        template.gameObject.SetActive(false);

        var dropdown = rt.GetComponent<Dropdown>()!;
        dropdown.template = template;
        dropdown.captionText = caption;
        dropdown.itemText = label;
        dropdown.AddOptions(Enumerable.Range(0, optionCount).Select(i => $"Option {i}").ToList());
        return dropdown;
    }

    /// <summary>
    /// With the anchors at the parent's corners, a sizeDelta of zero means exactly the parent's
    /// size. The element is returned so that calls can be chained.
    /// </summary>
    private static RectTransform Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>The screen point at the centre of an element.</summary>
    public static Vector2 Centre(Transform t)
    {
        var corners = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre whatever the
        // pivot.
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>Bottom-left and top-right screen corners of an element.</summary>
    public static (Vector2 Min, Vector2 Max) Corners(Transform t)
    {
        var corners = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        // The pair bounds the element as long as it is not rotated.
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }
}
