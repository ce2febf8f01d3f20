/*
 * Exercises the recycling lists: vertical, horizontal and grid pools that keep a few cards and
 * refill them as the content scrolls. ScrollWorld supplies the view, content, template and pool;
 * Init starts a list and runs a frame, ScrollTo moves the content and runs another, and the fill
 * callback records item numbers in Filled. Items count from 1. The tests compare Filled (work
 * done), GetCurView (the window) and Shown (visible card names), often clearing Filled first so
 * that start-up fills do not mix with later ones.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.UI;

namespace Ashgrove.Shell.Tests.UI;

public class ScrollPoolTests
{
    /// <summary>
    /// With cards 100 high, the default spacing gives a line pitch of 110, the divisor behind most
    /// of the numbers below.
    /// </summary>
    private static ScrollWorld<VerticalScrollPool> Vertical(float spacing = 10) =>
        new(new Vector2(300, 500), new Vector2(300, 100), configure: p => p.spacing = spacing);

    [Theory]
    [InlineData(10f, 6)] // 500 = 4 × 110 + 60, and 60 > 10: one more line shows in part
    [InlineData(60f, 4)] // 500 = 3 × 160 + 20, and 20 ≤ 60
    public void PoolCoversTheViewPlusOneLine(float spacing, int expected)
    {
        using var w = Vertical(spacing);
        w.Init(100);

        // The size is the number of whole pitches plus one, and one more when the remainder
        // exceeds the spacing: 4 + 1 + 1 = 6, but 3 + 1 = 4.
        Assert.Equal(expected, w.Pool.poolSize);
        Assert.Equal(expected, w.Content.childCount);
        Assert.Equal(Enumerable.Range(1, expected), w.Filled);
        Assert.Equal(Enumerable.Range(1, expected).Select(i => $"obj[{i}]"), w.Shown);
    }

    [Fact]
    public void ContentAndCardsAreLaidOutFromTheTop()
    {
        using var w = Vertical();
        // The 5 shifts cards to the right, 20 goes above the first card and 30 below the last, so
        // padding counts in the content height as well as in card positions.
        w.Pool.SetPadding(5, 0, 20, 30);
        w.Init(100);

        Assert.Equal(100 + 20 + 110 * 99 + 30, w.Content.rect.height);
        Assert.Equal(300, w.Content.rect.width);
        var third = (RectTransform)w.Content.Find("obj[3]")!;
        Assert.Equal(new Vector2(5, -(110 * 2 + 20)), third.anchoredPosition);
        Assert.Equal(new Vector2(300, 100), third.rect.size);
        Assert.Equal(new Vector2(0, 1), third.pivot);
    }

    [Fact]
    public void ScrollingMovesTheWindowAndRecyclesCards()
    {
        using var w = Vertical();
        w.Init(100);
        w.Filled.Clear();

        // 355 / 110 is 3 whole lines, so the window starts at item 4. Cards 1 to 3 leave at the
        // top and come back as 7 to 9; cards 4 to 6 stay and are not filled again.
        w.ScrollTo(new Vector2(0, 355));

        Assert.Equal(4, w.Pool.GetStartIndex());
        Assert.Equal(new[] { 4, 5, 6, 7, 8, 9 }, w.Pool.GetCurView());
        Assert.Equal(new[] { 7, 8, 9 }, w.Filled);
        Assert.Equal(Enumerable.Range(4, 6).Select(i => $"obj[{i}]"), w.Shown);
        // Each card left at one end was reused at the other: no new cards, none idle.
        Assert.Equal(6, w.Content.childCount);
        Assert.Empty(w.Pool.pool);

        // 120 / 110 is 1 whole line, so the start goes back to 2. Filled was not cleared, so it
        // still opens with 7, 8, 9; going backwards, the nearest item is filled first, 3 before 2.
        w.ScrollTo(new Vector2(0, 120));
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7 }, w.Pool.GetCurView());
        Assert.Equal(new[] { 7, 8, 9, 3, 2 }, w.Filled);
        Assert.Equal(Enumerable.Range(2, 6).Select(i => $"obj[{i}]"), w.Shown);
    }

    [Fact]
    public void TheLastWindowNeverRunsPastTheEnd()
    {
        using var w = Vertical();
        w.Init(100);

        w.ScrollTo(new Vector2(0, 100000));

        // The last start that still fills six cards is 100 − 6 + 1 = 95, however far the content
        // is pushed.
        Assert.Equal(95, w.Pool.curStartIndex);
        Assert.Equal(Enumerable.Range(95, 6), w.Pool.GetCurView());
    }

    [Fact]
    public void FewerItemsThanThePoolShowEveryItemAndDoNotRecycle()
    {
        using var w = Vertical();
        w.Init(3);
        w.Filled.Clear();

        w.ScrollTo(new Vector2(0, 40));

        // Three items are fewer than the six the view could hold, so the window is the whole list
        // and a scroll has nothing to swap.
        Assert.Equal(new[] { 1, 2, 3 }, w.Pool.GetCurView());
        Assert.Equal(3, w.Content.childCount);
        Assert.Empty(w.Filled);
    }

    [Theory]
    [InlineData(20, 0f, 110f * 19)]       // item 20 at the top
    [InlineData(20, 15f, 110f * 19 + 15)] // plus the offset
    [InlineData(50, 0f, 5490f - 500f)]     // as far as the content allows
    [InlineData(1, 0f, 0f)]                // the first item is always the very start
    public void InitPoolJumpsToTheTargetItem(int target, float offset, float expectedY)
    {
        using var w = Vertical();
        // The offset has to be set before Init, since the jump happens during set-up.
        w.Pool.locationOffset = offset;
        w.Init(50, target);

        Assert.Equal(expectedY, w.Content.anchoredPosition.Y, 3);
        // 45 = 50 − 6 + 1 is the last possible start, so target 50 shows items 45 to 50. Filled
        // holds just that window, which proves that the list does not fill items 1 to 6 before
        // jumping.
        int start = Math.Min(target, 45);
        Assert.Equal(Enumerable.Range(start, 6), w.Pool.GetCurView());
        Assert.Equal(Enumerable.Range(start, 6), w.Filled);
    }

    [Fact]
    public void AFastScrollFillsEachItemPassedOnceAndNeverMakesMoreCardsThanThePool()
    {
        using var w = Vertical();
        w.Init(1000);
        w.Filled.Clear();

        // At this speed one frame can pass more lines than the pool holds. The loop ends when the
        // view comes to rest or after 120 frames, and samples the card count after each frame to
        // catch a temporary surplus.
        w.View.velocity = new Vector2(0, 60000);
        int maxCards = 0;
        for (int f = 0; f < 120 && w.View.velocity != Vector2.Zero; f++)
        {
            w.Ui.Frame();
            maxCards = Math.Max(maxCards, w.Content.childCount);
        }

        int last = w.Pool.GetCurView()[^1];
        Assert.True(last > 100, $"the list only reached item {last}");
        Assert.Equal(6, maxCards);
        // The first six items were filled at start-up, so the record must run from 7 to the last
        // one without gaps or repeats. If the list stops at 106, that is 100 fills.
        Assert.Equal(Enumerable.Range(7, last - 6), w.Filled);
    }

    [Fact]
    public void ASteadyScrolledListAllocatesNothingPerFrame()
    {
        using var w = Vertical();
        w.Init(1000);
        // The scroll and five extra frames let first-time work finish before the measurement
        // starts.
        w.ScrollTo(new Vector2(0, 20000));
        w.Ui.Frame(5);

        // This counter covers the current thread and only grows, so a collection during the 30
        // frames cannot hide an allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Ui.Frame(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void InitPoolAgainReleasesTheCardsAndStartsOver()
    {
        using var w = Vertical();
        bool finished = false;
        w.Pool.OnInitFinish(() => finished = true);
        w.Init(100);
        Assert.True(finished);
        w.ScrollTo(new Vector2(0, 355));
        w.Filled.Clear();

        // InitPool is called directly, without a frame afterwards, so the checks below also show
        // that a second start takes effect at once. The six existing cards are released and five
        // of them are reused.
        w.Pool.InitPool(5, w.Fill, 1);

        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, w.Filled);
        Assert.Equal(6, w.Content.childCount);
        Assert.Equal(Enumerable.Range(1, 5).Select(i => $"obj[{i}]"), w.Shown);
        Assert.Equal(5 * 100 + 4 * 10, w.Content.rect.height);
        // The sixth card stays under the content but is renamed, fully transparent and deaf to
        // raycasts. ScrollWorld.Shown relies on that alpha to leave idle cards out.
        var idle = Assert.Single(w.Pool.pool).gameObject;
        Assert.Equal("objCached", idle.name);
        var group = idle.GetComponent<CanvasGroup>()!;
        Assert.Equal(0, group.alpha);
        Assert.False(group.blocksRaycasts);
    }

    [Fact]
    public void RefreshRunsTheFillFunctionForEachShownItem()
    {
        using var w = Vertical();
        w.Init(100);
        w.ScrollTo(new Vector2(0, 355));
        w.Filled.Clear();

        // Refills the cards in place: the window stays at 4 to 9 and no card is added.
        w.Pool._RefreshList();

        Assert.Equal(Enumerable.Range(4, 6), w.Filled);
        Assert.Equal(6, w.Content.childCount);
    }

    [Fact]
    public void TheTemplateBecomesTheFirstCardUnlessKept()
    {
        using var w = Vertical();
        // The template itself is moved under the content as item 1, so five clones are enough for
        // the six cards.
        w.Pool.keepPrefab = false;
        w.Init(100);

        Assert.Same(w.Content, w.Template.transform.parent);
        Assert.Equal(6, w.Content.childCount);
        Assert.Equal("obj[1]", w.Template.name);
    }

    [Fact]
    public void AMissingPartKeepsTheListFromStarting()
    {
        using var w = Vertical();
        w.Pool.prefab = null;
        // Without a prefab the start is dropped quietly: readyBase stays false, and the extra
        // frames show that nothing begins later and no error is logged.
        w.Init(10);
        w.Ui.Frame(3);

        Assert.False(w.Pool.readyBase);
        Assert.Equal(0, w.Content.childCount);
        Assert.Empty(w.Filled);
        Assert.DoesNotContain(Log.Memory.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AScrollRectObjectWithoutAScrollViewShowsCardsAndLogsAnError()
    {
        using var w = Vertical();
        var bare = UiWorld.Element("Bare", w.Ui.Canvas.transform, new Vector2(300, 500));
        // The object has the view's size but no ScrollRect. The cards can still be laid out, but
        // there is no scrolling for the pool to follow, so moving the content fills nothing.
        w.Pool.scrollRect = bare.gameObject;
        w.Init(100);

        Assert.Equal(6, w.Content.childCount);
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Bare'"));
        w.Filled.Clear();
        w.ScrollTo(new Vector2(0, 355));
        Assert.Empty(w.Filled);
    }

    [Fact]
    public void AListOnAnInactiveObjectStartsWhenEnabled()
    {
        using var w = Vertical();
        w.Pool.gameObject.SetActive(false);
        // The request made while inactive is kept, not lost: filling starts after activation,
        // within the next frame.
        w.Init(100);
        Assert.Empty(w.Filled);

        w.Pool.gameObject.SetActive(true);
        w.Ui.Frame();

        Assert.Equal(Enumerable.Range(1, 6), w.Filled);
    }

    [Fact]
    public void ReloadConfigMeasuresTheTemplateAgain()
    {
        using var w = Vertical();
        w.Init(100);
        ((RectTransform)w.Template.transform).sizeDelta = new Vector2(300, 240);

        // The new template size counts only after ReloadConfig, and the list has to be started
        // again for pool size and layout to follow it.
        w.Pool.ReloadConfig();
        w.Init(100);

        Assert.Equal(new Vector2(300, 240), w.Pool.cardSize);
        Assert.Equal(3, w.Pool.poolSize); // 500 = 2 × 250 + 0
    }

    [Fact]
    public void HorizontalListsScrollToTheLeft()
    {
        using var w = new ScrollWorld<HorizontalScrollPool>(new Vector2(500, 300), new Vector2(100, 300), configure: p => p.spacing = 10);
        w.Init(100, 20);

        // Sideways lists move their content towards negative X: item 20 lies 19 pitches of 110 in.
        // The later −355 again passes three whole pitches and starts the window at 4.
        Assert.Equal(-110f * 19, w.Content.anchoredPosition.X, 3);
        Assert.Equal(Enumerable.Range(20, 6), w.Pool.GetCurView());
        var card = (RectTransform)w.Content.Find("obj[21]")!;
        Assert.Equal(new Vector2(110 * 20, 0), card.anchoredPosition);

        w.ScrollTo(new Vector2(-355, 0));
        Assert.Equal(Enumerable.Range(4, 6), w.Pool.GetCurView());
    }

    [Fact]
    public void GridFilledByRowsNamesCardsByRowAndColumn()
    {
        using var w = new ScrollWorld<GridScrollPool>(new Vector2(330, 500), new Vector2(100, 100),
            configure: p => p.spacing = new Vector2(10, 10));
        w.Init(40);

        // Three columns fit because 3 × 100 + 2 × 10 = 320 is within 330. Forty items then need 14
        // rows, the last holding one card, and the pool has 6 rows of 3.
        Assert.Equal(3, w.Pool.column);
        Assert.Equal(14, w.Pool.row);
        Assert.Equal(3 * 6, w.Pool.poolSize);
        // Item 7 opens row 3, two pitches down. Row and column in the name count from 1, while
        // GetChild counts from 0, so child 7 is item 8.
        var seventh = (RectTransform)w.Content.Find("obj[3][1]")!;
        Assert.Equal(new Vector2(0, -220), seventh.anchoredPosition);
        Assert.Equal("obj[3][2]", w.Content.GetChild(7).name);

        // Past the first row the window starts at the next row's first item.
        w.ScrollTo(new Vector2(0, 120));
        Assert.Equal(4, w.Pool.GetCurView()[0]);
    }

    [Fact]
    public void GridFilledByColumnsScrollsSideways()
    {
        using var g = new ScrollWorld<GridScrollPool>(new Vector2(500, 330), new Vector2(100, 100),
            configure: p =>
            {
                p.spacing = new Vector2(10, 10);
                p.startAxis = Axis.Vertical;
            });
        // ScrollWorld turns on sideways scrolling for HorizontalScrollPool alone, so a grid filled
        // by columns has to swap the two directions itself.
        g.View.horizontal = true;
        g.View.vertical = false;
        g.Init(40, 10);

        Assert.Equal(3, g.Pool.row);
        Assert.Equal(14, g.Pool.column);
        // Item 10 is the first of column 4.
        Assert.Equal(-330f, g.Content.anchoredPosition.X, 3);
        Assert.Equal(10, g.Pool.GetCurView()[0]);
        // Column 4 starts three pitches in, at 3 × 110 = 330, which is also how far the content
        // moved left.
        var card = (RectTransform)g.Content.Find("obj[4][1]")!;
        Assert.Equal(new Vector2(330, 0), card.anchoredPosition);
    }
}
