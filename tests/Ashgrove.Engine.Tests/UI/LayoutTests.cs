/*
 * Checks that layout groups, the content size fitter and text place and size their rectangles.
 * Each test configures a root, adds children and then calls ForceRebuildLayoutImmediate, which
 * applies the layout at once without a frame; one test also runs a frame to see the layout updated
 * without that call. Children makes the plain rectangles to be arranged, and TopLeft turns their
 * positions into offsets from the parent's top-left corner, so that expected values read from the
 * top down.
 */
using System.Numerics;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.UI;

public class LayoutTests : IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    private RectTransform[] Children(RectTransform parent, int count, Vector2 size) =>
        Enumerable.Range(0, count).Select(i => UiWorld.Element($"c{i}", parent, size)).ToArray();

    /// <summary>
    /// Both rects are relative to their own pivots, and localPosition leads from the parent's pivot
    /// to the child's. Adding and subtracting them cancels the pivots, so the result holds whatever
    /// pivots the two use.
    /// </summary>
    private static Vector2 TopLeft(RectTransform rt, RectTransform parent)
    {
        // Offset of the child's top-left corner from the parent's top-left corner, y down.
        var r = rt.rect;
        var p = parent.rect;
        var local = new Vector2(rt.localPosition.X + r.xMin, rt.localPosition.Y + r.yMax);
        return new Vector2(local.X - p.xMin, p.yMax - local.Y);
    }

    [Fact]
    public void VerticalGroupStacksChildrenWithPaddingAndSpacing()
    {
        var root = world.Element("list", new Vector2(300, 400), default, typeof(VerticalLayoutGroup));
        var group = root.GetComponent<VerticalLayoutGroup>()!;
        group.padding = new RectOffset(10, 10, 20, 0);
        group.spacing = 5;
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = false;
        var kids = Children(root, 3, new Vector2(100, 50));

        LayoutRebuilder.ForceRebuildLayoutImmediate(root);

        // The first child starts at the left padding of 10 and the top padding of 20. Each further
        // one is a height of 50 plus a spacing of 5 lower, giving 75 and 130.
        Assert.Equal(new Vector2(10, 20), TopLeft(kids[0], root));
        Assert.Equal(new Vector2(10, 75), TopLeft(kids[1], root));
        Assert.Equal(new Vector2(10, 130), TopLeft(kids[2], root));
        Assert.Equal(20 + 3 * 50 + 2 * 5, group.preferredHeight, 3);
    }

    [Fact]
    public void HorizontalGroupControllingSizesSharesFlexibleSpace()
    {
        var root = world.Element("row", new Vector2(320, 100), default, typeof(HorizontalLayoutGroup));
        var group = root.GetComponent<HorizontalLayoutGroup>()!;
        group.childControlWidth = true;
        group.childControlHeight = true;
        group.childForceExpandWidth = false;
        group.spacing = 10;
        var kids = Children(root, 3, new Vector2(10, 10));
        var fixedOne = kids[0].gameObject.AddComponent<LayoutElement>();
        fixedOne.preferredWidth = 100;
        foreach (var k in kids.Skip(1)) k.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;

        LayoutRebuilder.ForceRebuildLayoutImmediate(root);

        // Two gaps of 10 leave 300 of the 320. The fixed child takes its preferred 100, and the
        // remaining 200 is split evenly between the two with flexible width 1. The last one starts
        // at 100 + 10 + 100 + 10 = 220.
        Assert.Equal(100, kids[0].rect.width, 3);
        Assert.Equal(100, kids[1].rect.width, 3);
        Assert.Equal(100, kids[2].rect.width, 3);
        Assert.Equal(220, TopLeft(kids[2], root).X, 3);
        // The group controls height as well, so children fill the row's 100 instead of keeping
        // their own 10.
        Assert.Equal(100, kids[1].rect.height, 3);
    }

    [Fact]
    public void InactiveAndIgnoringChildrenAreLeftOut()
    {
        var root = world.Element("list", new Vector2(300, 400), default, typeof(VerticalLayoutGroup));
        var group = root.GetComponent<VerticalLayoutGroup>()!;
        group.childForceExpandHeight = false;
        var kids = Children(root, 4, new Vector2(100, 50));
        kids[0].gameObject.SetActive(false);
        kids[1].gameObject.AddComponent<LayoutElement>().ignoreLayout = true;

        LayoutRebuilder.ForceRebuildLayoutImmediate(root);

        // Neither excluded child may leave a gap: the third takes the top place, and the fourth
        // follows directly after its height of 50.
        Assert.Equal(0, TopLeft(kids[2], root).Y, 3);
        Assert.Equal(50, TopLeft(kids[3], root).Y, 3);
    }

    [Fact]
    public void GridFillsRowsOfCells()
    {
        var root = world.Element("grid", new Vector2(330, 400), default, typeof(GridLayoutGroup));
        var grid = root.GetComponent<GridLayoutGroup>()!;
        grid.cellSize = new Vector2(100, 60);
        grid.spacing = new Vector2(10, 5);
        var kids = Children(root, 7, new Vector2(1, 1));

        LayoutRebuilder.ForceRebuildLayoutImmediate(root);

        // Three cells and two gaps need 320 of the 330 available, so a row holds three. Cells
        // repeat every 110 across and 65 down, which puts the seventh child alone in the third row
        // at y = 130, resized from 1 × 1 to the cell size.
        Assert.Equal(new Vector2(0, 0), TopLeft(kids[0], root));
        Assert.Equal(new Vector2(220, 0), TopLeft(kids[2], root));
        Assert.Equal(new Vector2(0, 65), TopLeft(kids[3], root));
        Assert.Equal(new Vector2(0, 130), TopLeft(kids[6], root));
        Assert.Equal(new Vector2(100, 60), kids[6].rect.size);

        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.startAxis = GridLayoutGroup.Axis.Vertical;
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        // Columns fill top to bottom: four rows of two columns.
        Assert.Equal(new Vector2(0, 65), TopLeft(kids[1], root));
        // Seven children in two columns need four rows, so the fifth child is the first of the
        // second column.
        Assert.Equal(new Vector2(110, 0), TopLeft(kids[4], root));
    }

    [Fact]
    public void ContentSizeFitterSizesToTheLayoutAndTheFrameKeepsItCurrent()
    {
        var content = world.Element("content", new Vector2(200, 10), default, typeof(VerticalLayoutGroup), typeof(ContentSizeFitter));
        content.GetComponent<VerticalLayoutGroup>()!.spacing = 10;
        content.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Children(content, 3, new Vector2(200, 40));

        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        // Three children of 40 and two gaps of 10 make 140. The late fourth child adds 50, and no
        // rebuild is requested for it: the frame has to pick up the change.
        Assert.Equal(140, content.rect.height, 3);

        UiWorld.Element("late", content, new Vector2(200, 40));
        world.Frame();
        Assert.Equal(190, content.rect.height, 3);
    }

    [Fact]
    public void TextDrivesItsFittedHeightAtTheWidthItWasGiven()
    {
        var rt = world.Element("label", new Vector2(40, 10), default, typeof(Text), typeof(ContentSizeFitter));
        var text = rt.GetComponent<Text>()!;
        text.fontSize = 10;
        text.text = "aaaa bbbb cccc";
        rt.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        LayoutRebuilder.ForceRebuildLayoutImmediate(rt);

        // Just the vertical fit is set, so the width stays at 40 and the text has to wrap. The
        // height is the one preferred at that width, not that of a single unwrapped line.
        Assert.Equal(36, rt.rect.height, 3);
    }
}
