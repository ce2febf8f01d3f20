/*
 * Checks that a Scrollbar attached to a ScrollRect and a recycling VerticalScrollPool stay in step
 * in both directions. Setting the bar moves the content and so the window of cards, while moving
 * the content updates the bar.
 */
using System.Numerics;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.UI;

namespace Ashgrove.Shell.Tests.UI;

public class ScrollPoolScrollbarTests
{
    [Fact]
    public void AScrollbarOnTheViewJumpsARecyclingListAndFollowsIt()
    {
        // 100 cards of 100 with 10 between them: 10,990 units of content in a 500-unit view.
        using var w = new ScrollWorld<VerticalScrollPool>(new Vector2(300, 500), new Vector2(300, 100), configure: p => p.spacing = 10);
        var bar = UiWorld.Element("Bar", w.Ui.Canvas.transform, new Vector2(20, 500), new Vector2(200, 0), typeof(Image), typeof(Scrollbar)).GetComponent<Scrollbar>()!;
        // BottomToTop makes value 1 the top of the list, which is why an unscrolled list reads 1.
        bar.direction = Scrollbar.Direction.BottomToTop;
        w.View.verticalScrollbar = bar;
        w.Init(100);
        w.Ui.Frame();
        Assert.Equal(500f / 10990, bar.size, 4);
        Assert.Equal(1, bar.value);

        bar.value = 0.5f;
        w.Ui.Frame();
        // Half of the 10,490 hidden units: the window starts at card 1 + 5245 / 110.
        Assert.Equal(5245, w.Content.anchoredPosition.Y, 1);
        Assert.Equal(48, w.Pool.GetStartIndex());
        Assert.Equal(Enumerable.Range(48, 6).Select(i => $"obj[{i}]"), w.Shown);

        // 10490 is the full hidden length, so the bar reaches 0. GetStartIndex gives 1 + 10490 /
        // 110 = 96, rounded down, without being held back to leave a full window.
        w.ScrollTo(new Vector2(0, 10490));
        Assert.Equal(0, bar.value, 4);
        Assert.Equal(96, w.Pool.GetStartIndex());
    }
}
