/*
 * Checks a Scrollbar alone and linked to a ScrollRect: handle placement, dragging, paging on the
 * track, steps, arrow keys and two-way following. Most tests use a horizontal bar whose 100-unit
 * handle has 300 units to travel, so the left edge is 440 + 300 × value when running left to
 * right. Listeners append reported values to a shared list, which shows the steps a bar passed
 * through as well as where it ended.
 */
using System.Numerics;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.UI;

public class ScrollbarTests : IDisposable
{
    private readonly UiWorld world = new();
    private readonly List<float> changes = new();

    public void Dispose() => world.Dispose();

    /// <summary>A 400 × 20 bar centred on the screen (x 440 to 840) with a handle a quarter of its length.</summary>
    private Scrollbar Horizontal(Scrollbar.Direction direction = Scrollbar.Direction.LeftToRight)
    {
        var bar = ControlBuilder.Scrollbar(world.Canvas.transform, new Vector2(400, 20), Vector2.Zero, direction);
        // Must be set before the frame and the measurements, since the handle's length and its
        // travel both depend on it.
        bar.size = 0.25f;
        bar.onValueChanged.AddListener(changes.Add);
        world.Frame();
        return bar;
    }

    /// <summary>
    /// At 0.5 the handle starts at 440 + 150 = 590. Right to left, the ends swap: 0 is at the
    /// right, 740 to 840, and 1 at the left.
    /// </summary>
    [Theory]
    [InlineData(Scrollbar.Direction.LeftToRight, 0.5f, 590, 690)]
    [InlineData(Scrollbar.Direction.LeftToRight, 1f, 740, 840)]
    [InlineData(Scrollbar.Direction.RightToLeft, 0f, 740, 840)]
    [InlineData(Scrollbar.Direction.RightToLeft, 1f, 440, 540)]
    public void TheHandleSitsAtItsValueAlongTheBar(Scrollbar.Direction direction, float value, float left, float right)
    {
        var bar = Horizontal(direction);
        bar.value = value;
        var (min, max) = ControlBuilder.Corners(bar.handleRect!);
        Assert.Equal((left, right), (min.X, max.X));
    }

    [Fact]
    public void DraggingTheHandleKeepsTheGrabbedPointUnderThePointer()
    {
        var bar = Horizontal();
        // The handle spans 440..540; grab it 10 units right of its centre and pull 150 to the right.
        world.Drag(new Vector2(500, 360), new Vector2(650, 360), 3);
        // The pointer at 650 keeps its 10-unit lead over the handle's centre, now 640. The left
        // edge is then 590, and (590 - 440) / 300 = 0.5.
        Assert.Equal(0.5f, bar.value, 3);
        var (min, _) = ControlBuilder.Corners(bar.handleRect!);
        Assert.Equal(590, min.X, 2);
        // Pulls far beyond the bar's end at 840, where the value must stop at exactly 1.
        world.Drag(new Vector2(650, 360), new Vector2(1200, 360), 2);
        Assert.Equal(1, bar.value);
        Assert.Equal(1f, changes[^1]);
    }

    [Fact]
    public void PressingTheTrackPagesTowardsThePointerAndRepeatsWhileHeld()
    {
        var bar = Horizontal();
        world.Press(new Vector2(820, 360));
        // The press itself moves the bar by one page, equal to the handle's size of 0.25, with no
        // frame needed.
        Assert.Equal(0.25f, bar.value, 3);
        // Held past the repeat delay, it keeps paging until the handle reaches the pointer.
        world.Frame(60);
        // At 0.75 the handle spans 665 to 765 and misses the pointer at 820; at 1 it spans 740 to
        // 840 and covers it, so paging ends.
        Assert.Equal(1, bar.value, 3);
        world.Release(new Vector2(820, 360));
        // Rounded so that float error from repeated adding does not matter; the list shows that no
        // page was skipped or repeated.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, changes.Select(v => MathF.Round(v, 3)));
    }

    /// <summary>
    /// Five steps lie 0.25 apart, so 0.37 goes to 0.25 and 0.40 to 0.5, while two steps leave just
    /// 0 and 1. Zero steps means no snapping, yet 3 is still clamped to 1 and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0.37f, 0.37f)]
    [InlineData(5, 0.37f, 0.25f)]
    [InlineData(5, 0.40f, 0.5f)]
    [InlineData(2, 0.6f, 1f)]
    [InlineData(0, 3f, 1f)]
    [InlineData(0, float.NaN, 0f)]
    public void ValuesAreClampedAndSnapToSteps(int steps, float set, float read)
    {
        var bar = Horizontal();
        bar.numberOfSteps = steps;
        bar.value = set;
        Assert.Equal(read, bar.value, 4);
    }

    [Fact]
    public void ArrowKeysStepASelectedBarAlongItsAxis()
    {
        var bar = ControlBuilder.Scrollbar(world.Canvas.transform, new Vector2(20, 300), Vector2.Zero, Scrollbar.Direction.BottomToTop);
        bar.numberOfSteps = 5;
        bar.onValueChanged.AddListener(changes.Add);
        world.Frame();
        Input.QueueKeyPress(KeyCode.UpArrow);
        world.Frame(2);
        // Without selection the key must not reach the bar.
        Assert.Empty(changes);

        bar.Select();
        foreach (var key in new[] { KeyCode.UpArrow, KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.DownArrow })
        {
            Input.QueueKeyPress(key);
            world.Frame(2);
        }
        // The right arrow runs across a vertical bar, so four keys give three changes: up, up,
        // then down.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.25f }, changes);
    }

    [Fact]
    public void ABarDrivesAScrollViewAndFollowsIt()
    {
        // A 300 × 200 view over 1000 units of content, with a bar at its right.
        var view = world.Element("view", new Vector2(300, 200), default, typeof(Image), typeof(RectMask2D), typeof(ScrollRect));
        var content = UiWorld.Element("content", view, new Vector2(0, 1000));
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1);
        var scroll = view.GetComponent<ScrollRect>()!;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var bar = ControlBuilder.Scrollbar(world.Canvas.transform, new Vector2(20, 200), new Vector2(160, 0), Scrollbar.Direction.BottomToTop);
        scroll.verticalScrollbar = bar;
        world.Frame(2);
        // The bar's size is the visible share, 200 / 1000, and the value 1 stands for the top.
        Assert.Equal((0.2f, 1f), (bar.size, bar.value));

        bar.value = 0.25f;
        // The content follows at once, without a frame: (1 - 0.25) × 800 = 600.
        Assert.Equal(600, content.anchoredPosition.Y, 2);

        scroll.verticalNormalizedPosition = 0.5f;
        // In the other direction the bar is read after a frame has run.
        world.Frame();
        Assert.Equal(0.5f, bar.value, 3);

        // Pressing the track below the handle pages the content down by a handle's length.
        world.Press(new Vector2(800, 270));
        // An immediate release leaves no time for the held press to page again.
        world.Release(new Vector2(800, 270));
        // The handle spans y 340 to 380, so the press at 270 is below it. One page of 0.2 leads
        // from 0.5 to 0.3, and the content to 0.7 × 800 = 560.
        Assert.Equal(0.3f, bar.value, 3);
        Assert.Equal(560, content.anchoredPosition.Y, 2);

        scroll.verticalScrollbar = null;
        // Once unlinked, changing the bar must leave the content where it was.
        bar.value = 1;
        Assert.Equal(560, content.anchoredPosition.Y, 2);
    }
}
