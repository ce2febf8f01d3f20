/*
 * Checks the layout arithmetic of RectTransform: how anchors, pivot, size and position yield a
 * rectangle, and how it reacts to a resized parent, direct positioning and cloning. Most tests
 * place a 400 × 200 parent at the screen centre (640, 360), add a child and compare its world
 * corners with pixel positions worked out by hand. World units equal screen pixels here, so the
 * two can be compared directly. No frame is run, so the values must be correct as soon as a
 * property is set.
 */
using System.Numerics;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.UI;

public class RectTransformTests : IDisposable
{
    private readonly UiWorld world = new();
    /// <summary>
    /// Buffer refilled by GetWorldCorners, in the order bottom-left, top-left, top-right,
    /// bottom-right. Its contents are those of the latest call.
    /// </summary>
    private readonly Vector3[] corners = new Vector3[4];

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Compares X and Y within a thousandth of a unit, which absorbs float rounding; Z is ignored.
    /// </summary>
    private static void Near(Vector2 expected, Vector3 actual, string what) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// The size is the anchor span plus sizeDelta: with insets, 400 - 20 = 380 and 200 - 40 = 160,
    /// centred in the parent. For the top-right case the pivot lands at (840 - 5, 460 - 5) = (835,
    /// 455), and the 50 × 30 rectangle extends left and down from it to (785, 425).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition, expected bottom-left, expected top-right (screen pixels;
        // the parent is 400 × 200 centred on a 1280 × 720 screen, so it spans x 440 … 840 and y 260 … 460)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(0, 0), new(590, 335), new(690, 385) },
        { "stretched with insets", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-20, -40), new(0, 0), new(450, 280), new(830, 440) },
        { "top-right corner", new(1, 1), new(1, 1), new(1, 1), new(50, 30), new(-5, -5), new(785, 425), new(835, 455) },
        { "bottom-left corner, pivot at its corner", new(0, 0), new(0, 0), new(0, 0), new(60, 20), new(10, 10), new(450, 270), new(510, 290) },
        { "pivot moves the rectangle around the same anchor point", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), new(100, 50), new(0, 0), new(640, 310), new(740, 360) },
        { "stretched across the top edge", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 40), new(0, 0), new(440, 420), new(840, 460) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndSizePlaceTheRectangle(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos, Vector2 bottomLeft, Vector2 topRight)
    {
        var parent = world.Element("parent", new Vector2(400, 200));
        // Starts at zero size; the five properties under test are then set explicitly, so the
        // result does not depend on the helper's defaults.
        var rt = UiWorld.Element(name, parent, Vector2.Zero);
        rt.anchorMin = aMin;
        rt.anchorMax = aMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;

        rt.GetWorldCorners(corners);
        Near(bottomLeft, corners[0], "bottom-left");
        Near(new Vector2(bottomLeft.X, topRight.Y), corners[1], "top-left");
        Near(topRight, corners[2], "top-right");
        Near(new Vector2(topRight.X, bottomLeft.Y), corners[3], "bottom-right");
        Assert.Equal(topRight.X - bottomLeft.X, rt.rect.width, 3);
        // The local rectangle has its origin at the pivot: a pivot of 1 on a width of 50 puts the
        // left edge at -50, and a pivot of 0 puts it at 0.
        Assert.Equal(-pivot.X * rt.rect.width, rt.rect.x, 3);
    }

    [Fact]
    public void StretchedChildrenFollowTheirParentsSizeAndKeepTheirOffsets()
    {
        var parent = world.Element("parent", new Vector2(400, 200));
        var child = UiWorld.Element("child", parent, Vector2.Zero);
        // Anchors come first because the offsets are measured from them.
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        child.offsetMin = new Vector2(10, 10);
        child.offsetMax = new Vector2(-10, -10);
        var grandchild = UiWorld.Element("grandchild", child, new Vector2(20, 20));
        grandchild.anchorMin = grandchild.anchorMax = new Vector2(1, 1);
        grandchild.pivot = new Vector2(1, 1);

        // Resizing after the children are set up is the point of the test: the offsets must hold
        // while the size changes from 380 × 180 to 580 × 280.
        parent.sizeDelta = new Vector2(600, 300);

        Assert.Equal(new Vector2(10, 10), child.offsetMin);
        Assert.Equal(new Vector2(-10, -10), child.offsetMax);
        Assert.Equal(new Vector2(580, 280), child.rect.size);
        // Two levels down, the corner must follow as well: (940 - 10, 510 - 10) = (930, 500).
        grandchild.GetWorldCorners(corners);
        // The parent now spans x 340 … 940, y 210 … 510; the grandchild sits in the child's top-right corner.
        Near(new Vector2(930, 500), corners[2], "grandchild top-right");
    }

    [Fact]
    public void EdgeInsetsAndSizesWithCurrentAnchors()
    {
        var parent = world.Element("parent", new Vector2(400, 200));
        var rt = UiWorld.Element("r", parent, Vector2.Zero);
        // The top edge lies 15 below the parent's 460, at 445, and the height of 40 puts the
        // bottom at 405. The next call gives x from 440 + 5 = 445 to 545 in the same way.
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 15, 40);
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 5, 100);
        rt.GetWorldCorners(corners);
        Near(new Vector2(445, 405), corners[0], "bottom-left");
        Near(new Vector2(545, 445), corners[2], "top-right");

        var stretched = UiWorld.Element("s", parent, Vector2.Zero);
        stretched.anchorMin = new Vector2(0, 0);
        stretched.anchorMax = new Vector2(0.5f, 1);
        stretched.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 150);
        Assert.Equal(150, stretched.rect.width, 3);
        // The anchors span half of the parent's 400, so a width of 150 needs a sizeDelta of 150 -
        // 200 = -50.
        Assert.Equal(-50, stretched.sizeDelta.X, 3);
    }

    [Fact]
    public void SettingThePositionDirectlyMovesTheAnchoredPosition()
    {
        var parent = world.Element("parent", new Vector2(400, 200));
        var rt = UiWorld.Element("r", parent, new Vector2(10, 10));
        rt.position = new Vector3(700, 400, 0);
        // Anchors and pivot are centred, so the result is the distance from the parent's centre:
        // (700 - 640, 400 - 360).
        Assert.Equal(new Vector2(60, 40), rt.anchoredPosition);
    }

    [Fact]
    public void ClonesKeepTheirRectangleUnderANewParent()
    {
        var a = world.Element("a", new Vector2(400, 200));
        var b = world.Element("b", new Vector2(200, 100), new Vector2(300, 0));
        var template = UiWorld.Element("card", a, new Vector2(50, 20), new Vector2(10, -5));
        // The anchor and pivot differ from the centred default, so a clone that lost them would
        // land elsewhere.
        template.anchorMin = template.anchorMax = new Vector2(0, 1);
        template.pivot = new Vector2(0, 1);

        // The anchored values must be carried over rather than the world position, so the copy
        // moves to the matching place in b.
        var copy = EngineObject.Instantiate(template.gameObject, b).GetComponent<RectTransform>()!;

        Assert.Equal(template.anchorMin, copy.anchorMin);
        Assert.Equal(template.pivot, copy.pivot);
        Assert.Equal(template.sizeDelta, copy.sizeDelta);
        Assert.Equal(template.anchoredPosition, copy.anchoredPosition);
        // The card's top-left corner is (840 + 10, 410 - 5) = (850, 405), and its 50 × 20 size
        // gives the two corners checked here.
        copy.GetWorldCorners(corners);
        // b spans x 840 … 1040, y 310 … 410; the card hangs from its top-left corner.
        Near(new Vector2(850, 385), corners[0], "bottom-left");
        Near(new Vector2(900, 405), corners[2], "top-right");
    }

    [Fact]
    public void ScreenPointsConvertToLocalPointsAndBack()
    {
        var rt = world.Element("r", new Vector2(200, 100), new Vector2(100, 50));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(760, 420), null, out var local));
        // The rectangle's pivot is at (740, 410), so the point (760, 420) is (20, 10) away from
        // it.
        Assert.Equal(new Vector2(20, 10), local);
        // The rectangle ends at exactly (840, 460), and that corner counts as inside; one pixel
        // further right does not.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(840, 460)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(841, 460)));
        Assert.Equal(new Vector2(740, 410), RectTransformUtility.WorldToScreenPoint(null, rt.position));
    }
}
