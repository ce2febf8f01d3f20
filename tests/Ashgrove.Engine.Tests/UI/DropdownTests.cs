/*
 * Exercises the dropdown from opening its list to picking, cancelling and copying, with pointer
 * and keyboard. Make builds a dropdown, hooks its value reports to the shared changes list and
 * runs a frame; List and Item then find parts of the open list by name and position, so they need
 * a list that is open. Key and the world's pointer methods supply input. Most tests compare three
 * things: whether the list is open, the value, and the reports collected in changes.
 */
using System.Numerics;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.UI;

public class DropdownTests : IDisposable
{
    private readonly UiWorld world = new();
    /// <summary>
    /// Values reported by onValueChanged, in order. Dropdowns built by Make all add to it, so a
    /// test that sets a value as preparation has to clear it before counting reports.
    /// </summary>
    private readonly List<int> changes = new();

    /// <summary>
    /// Runs before each test, as xUnit constructs the class anew. The test with the bad template
    /// still finds its error in Log.Memory.
    /// </summary>
    public DropdownTests() => Log.ToConsole = false;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A null parent places the dropdown directly on the world's canvas. The listener is attached
    /// before the frame runs, so a report made during that first frame would be recorded too.
    /// </summary>
    private Dropdown Make(int options, int visible, Vector2 position = default, Transform? parent = null)
    {
        var dd = ControlBuilder.Dropdown(parent ?? world.Canvas.transform, position, options, visible);
        dd.onValueChanged.AddListener(changes.Add);
        world.Frame();
        return dd;
    }

    /// <summary>
    /// Throws when the list is closed, so a test that forgot to open it fails with a clear message
    /// instead of a null reference.
    /// </summary>
    private static Transform List(Dropdown dd) => dd.transform.Find("Dropdown List") ?? throw new InvalidOperationException("the list is not open");

    private static Transform Item(Dropdown dd, int i) =>
        List(dd).Find("Viewport/Content")!.GetChild(i + 1); // the hidden item template comes first

    /// <summary>One press: down in one frame, up in the next (so that the same key can follow).</summary>
    private static void Key(UiWorld world, KeyCode key)
    {
        Input.QueueKeyPress(key);
        world.Frame(2);
    }

    [Fact]
    public void ClickingOpensTheListAndPickingAnItemSetsTheValueAndCloses()
    {
        var dd = Make(options: 4, visible: 6);
        Assert.Equal("Option 0", dd.captionText!.text);

        world.Click(ControlBuilder.Centre(dd.transform));
        Assert.True(dd.IsExpanded);
        var content = List(dd).Find("Viewport/Content")!;
        Assert.Equal(new[] { "Option 0", "Option 1", "Option 2", "Option 3" },
            Enumerable.Range(1, 4).Select(i => content.GetChild(i).Find("Item Label")!.GetComponent<Text>()!.text));
        // The list below the dropdown is shrunk to its four items; the current one is checked.
        var (min, max) = ControlBuilder.Corners(List(dd));
        Assert.Equal(4 * ControlBuilder.ItemHeight, max.Y - min.Y, 2);
        Assert.True(max.Y < ControlBuilder.Corners(dd.transform).Min.Y);
        Assert.True(Item(dd, 0).GetComponent<Toggle>()!.isOn);

        // IsExpanded turns false with the click itself, but the list and the blocker may exist
        // until the next frame has run, hence the extra frame before looking for them.
        world.Click(ControlBuilder.Centre(Item(dd, 2)));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal("Option 2", dd.captionText.text);
        Assert.Equal(new[] { 2 }, changes);
        world.Frame();
        Assert.Null(dd.transform.Find("Dropdown List"));
        Assert.Null(world.Canvas.transform.Find("Blocker"));
    }

    [Fact]
    public void ClickingOutsideOrOnTheCurrentItemClosesWithoutAReport()
    {
        var dd = Make(options: 4, visible: 6);
        dd.value = 1;
        // Setting the value to 1 above was itself reported, so the log is emptied to leave just
        // what the two closings add.
        changes.Clear();
        world.Click(ControlBuilder.Centre(dd.transform));
        world.Click(new Vector2(50, 50));
        Assert.False(dd.IsExpanded);

        world.Click(ControlBuilder.Centre(dd.transform));
        world.Click(ControlBuilder.Centre(Item(dd, 1)));
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.value);
        Assert.Empty(changes);
    }

    [Fact]
    public void KeysOpenMoveThroughPickAndCancel()
    {
        var dd = Make(options: 5, visible: 6);
        dd.Select();
        Key(world, KeyCode.DownArrow);
        Assert.Equal(1, dd.value);
        Key(world, KeyCode.UpArrow);
        // The second press finds the value already at 0 and must neither wrap round to the last
        // option nor report, which is why changes holds a single 0 at the end.
        Key(world, KeyCode.UpArrow);
        Assert.Equal(0, dd.value);

        Key(world, KeyCode.Return);
        Assert.True(dd.IsExpanded);
        // While the list is open the arrows move the selection and leave the value alone: three
        // steps from item 0 select item 3, yet after Escape the value is still 0.
        Key(world, KeyCode.DownArrow);
        Key(world, KeyCode.DownArrow);
        Key(world, KeyCode.DownArrow);
        Assert.Equal(Item(dd, 3).gameObject, world.Events.currentSelectedGameObject);
        Key(world, KeyCode.Escape);
        Assert.False(dd.IsExpanded);
        Assert.Equal(0, dd.value);
        // Closing hands the keys back to the dropdown.
        Assert.Equal(dd.gameObject, world.Events.currentSelectedGameObject);

        Key(world, KeyCode.Space);
        Key(world, KeyCode.DownArrow);
        Key(world, KeyCode.DownArrow);
        Key(world, KeyCode.Return);
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal(new[] { 1, 0, 2 }, changes);
    }

    [Fact]
    public void ALongListScrollsToKeepTheHighlightedItemInView()
    {
        var dd = Make(options: 30, visible: 5);
        dd.value = 20;
        dd.Select();
        Key(world, KeyCode.Return);
        // Opening must already have scrolled to the current item, as no arrow key has been pressed
        // yet. With 5 of 30 items visible the bar's handle covers 5 / 30, about 0.17 of its track.
        var viewport = List(dd).Find("Viewport")!;
        AssertInside(Item(dd, 20), viewport);
        var bar = List(dd).GetComponentInChildren<Scrollbar>()!;
        Assert.Equal(5f / 30, bar.size, 2);

        // Twenty presses reach item 0 from item 20; the other five check that the selection stays
        // at the top. A normalized position of 1 means scrolled fully up.
        for (int i = 0; i < 25; i++) Key(world, KeyCode.UpArrow);
        AssertInside(Item(dd, 0), viewport);
        Assert.Equal(1, List(dd).GetComponent<ScrollRect>()!.verticalNormalizedPosition, 3);
        Assert.Equal(1, bar.value, 3);

        // Dragging the list's bar to its bottom shows the last item, which can then be picked.
        var (min, max) = ControlBuilder.Corners(bar.handleRect!);
        var grab = (min + max) / 2;
        // The drag goes 400 pixels down, as y points up, and relies on the bar stopping at its
        // end.
        world.Drag(grab, grab - new Vector2(0, 400), 5);
        world.Frame();
        AssertInside(Item(dd, 29), viewport);
        world.Click(ControlBuilder.Centre(Item(dd, 29)));
        Assert.Equal(29, dd.value);
    }

    [Fact]
    public void InsideAScrollViewTheListDrawsAndTakesClicksAboveEverythingPastTheViewsMask()
    {
        // A clipped 300 × 120 view whose content holds the dropdown near the view's bottom edge.
        var view = world.Element("view", new Vector2(300, 120), new Vector2(0, 100), typeof(Image), typeof(RectMask2D), typeof(ScrollRect));
        var content = UiWorld.Element("content", view, new Vector2(0, 400));
        // Anchored to the view's top edge and stretched over its width, so the content is as wide
        // as the view and hangs 400 down from its top, far past the 120 that are visible.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1);
        var scroll = view.GetComponent<ScrollRect>()!;
        scroll.content = content;
        scroll.horizontal = false;
        var dd = Make(options: 6, visible: 6, new Vector2(0, 160), content);
        // A button drawn after the view, where the list will open.
        var cover = world.Element("cover", new Vector2(300, 100), new Vector2(0, -60), typeof(Image), typeof(Button)).GetComponent<Button>()!;
        int coverClicks = 0;
        cover.onClick.AddListener(() => coverClicks++);
        world.Frame();

        world.Click(ControlBuilder.Centre(dd.transform));
        Assert.True(dd.IsExpanded);
        var target = Item(dd, 4);
        var at = ControlBuilder.Centre(target);
        // Guards the test's own setup: if the item lay inside the view, the mask would not be put
        // to the test.
        Assert.True(at.Y < ControlBuilder.Corners(view).Min.Y, "the item should lie outside the scroll view");
        var hits = new List<RaycastResult>();
        world.Events.RaycastAll(new PointerEventData(world.Events) { position = at }, hits);
        // The first hit is the topmost one. It may be a graphic inside the item rather than the
        // item itself, so being within the item's hierarchy is enough.
        Assert.True(hits[0].gameObject!.transform.IsChildOf(target), $"top hit is {hits[0].gameObject!.name}");

        // Drawn after every ordinary canvas.
        Canvas.ForceUpdateCanvases();
        var listCanvas = List(dd).GetComponent<Canvas>()!;
        Assert.True(listCanvas.sortsOnItsOwn);
        Assert.True(listCanvas.lastDrawList.sortingOrder > world.Canvas.lastDrawList.sortingOrder);
        Assert.NotEqual(0, listCanvas.lastDrawList.commandCount);

        world.Click(at);
        Assert.Equal(4, dd.value);
        Assert.Equal(0, coverClicks);
    }

    [Fact]
    public void ACopyKeepsItsOptionsAndValueAndOpensItsOwnList()
    {
        var dd = Make(options: 3, visible: 3);
        dd.value = 1;
        // The copy must get its own option objects and refer to its own caption. Sharing either
        // would let a change to one dropdown show up in the other.
        var copy = EngineObject.Instantiate(dd.gameObject, world.Canvas.transform).GetComponent<Dropdown>()!;
        world.Frame();

        Assert.Equal(new[] { "Option 0", "Option 1", "Option 2" }, copy.options.Select(o => o.text));
        Assert.NotSame(dd.options[0], copy.options[0]);
        Assert.Equal((1, "Option 1"), (copy.value, copy.captionText!.text));
        Assert.NotSame(dd.captionText, copy.captionText);
        copy.Show();
        Assert.True(copy.IsExpanded);
        Assert.False(dd.IsExpanded);
        Assert.Equal("Option 2", Item(copy, 2).Find("Item Label")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void AListThatWouldLeaveTheScreenOpensUpwards()
    {
        // The dropdown's centre is at y = 360 - 330 = 30, which leaves no room beneath it for
        // eight items, so the list's bottom has to sit at or above the dropdown's top.
        var dd = Make(options: 8, visible: 8, new Vector2(0, -330));
        dd.Show();
        var (min, _) = ControlBuilder.Corners(List(dd));
        Assert.True(min.Y >= ControlBuilder.Corners(dd.transform).Max.Y, $"list bottom {min.Y}");
    }

    [Fact]
    public void ValuesStayWithinTheOptionsAndABadTemplateOpensNothing()
    {
        var dd = Make(options: 3, visible: 3);
        // With three options the valid range is 0..2, so 9 becomes 2 and -4 becomes 0. The reports
        // carry the clamped values, and the silent change to 1 adds none.
        dd.value = 9;
        Assert.Equal(2, dd.value);
        dd.value = -4;
        Assert.Equal(0, dd.value);
        dd.SetValueWithoutNotify(1);
        Assert.Equal(new[] { 2, 0 }, changes);
        dd.ClearOptions();
        Assert.Equal(("", 0), (dd.captionText!.text, dd.value));

        // A bare rectangle has none of the parts a list is built from. The log is cleared first so
        // that the error found must come from this Show.
        dd.template = UiWorld.Element("plain", dd.transform, new Vector2(100, 100));
        Log.Memory.Clear();
        dd.Show();
        Assert.False(dd.IsExpanded);
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("dropdown template is not valid"));
    }

    /// <summary>
    /// Compares vertical extents alone, with half a pixel of tolerance for rounding in the scroll
    /// position.
    /// </summary>
    private static void AssertInside(Transform item, Transform view)
    {
        var (imin, imax) = ControlBuilder.Corners(item);
        var (vmin, vmax) = ControlBuilder.Corners(view);
        Assert.True(imin.Y >= vmin.Y - 0.5f && imax.Y <= vmax.Y + 0.5f, $"{item.name} spans {imin.Y}..{imax.Y}, view {vmin.Y}..{vmax.Y}");
    }
}
