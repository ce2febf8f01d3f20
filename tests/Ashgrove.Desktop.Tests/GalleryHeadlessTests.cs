using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.UI;

namespace Ashgrove.Desktop.Tests;

public class GalleryHeadlessTests
{
    private const string VerticalList = "Canvas/VerticalList";

    [Fact]
    public void TheThousandItemListKeepsItsPoolAndFillsEachItemPassedOnce()
    {
        using var world = new GalleryWorld();
        var pool = GalleryWorld.Get<VerticalScrollPool>(VerticalList);
        var view = GalleryWorld.Get<ScrollRect>(VerticalList);
        var content = GalleryWorld.Find(VerticalList + "/Content");
        Assert.Equal(1000, pool.dataNum);
        // A 596-high view over cards 56 high with gaps of 8: 9 whole lines and a remainder of 20 > 8, so 9 + 2.
        Assert.Equal(11, pool.poolSize);
        int p = pool.poolSize;
        Assert.Equal(Enumerable.Range(1, p), pool.GetCurView());

        // Every fill from here on is recorded on its way to the scene script's own fill function.
        var fills = new List<int>();
        var cardsSeen = new HashSet<GameObject>();
        var scriptFill = pool.userInitFunc!;
        pool.userInitFunc = (i, card) =>
        {
            fills.Add(i);
            cardsSeen.Add(card);
            scriptFill(i, card);
        };

        // A wheel turn moves the content by that many units in one frame, a jump sets the normalised
        // position. Cards are 56 high with 8 between them and 10 of padding: item k starts at 10 + 64 (k - 1).
        (string How, float Amount, int Start)[] scrolls =
        [
            ("wheel", 3000, 47),   // several windows in one frame
            ("wheel", 200, 50),    // a few items
            ("jump", 0.5f, 496),   // the middle: half of the 63,416 hidden units
            ("wheel", -2500, 457), // back up, fast
            ("jump", 0f, 1000 - p + 1), // the end: the window stops at the last item
            ("jump", 1f, 1),       // the very start
        ];
        foreach (var (how, amount, start) in scrolls)
        {
            int before = pool.curStartIndex;
            fills.Clear();
            if (how == "wheel")
            {
                Input.SetMousePosition(GalleryWorld.Centre(VerticalList));
                Input.AddScroll(new Vector2(0, -amount));
            }
            else
            {
                view.verticalNormalizedPosition = amount;
            }
            world.Host.Step();

            int after = pool.curStartIndex;
            Assert.Equal(start, after);
            var passed = after > before
                ? Enumerable.Range(before + p, after - before)
                : Enumerable.Range(after, before - after).Reverse();
            Assert.Equal(passed, fills);
            Assert.Equal(pool.GetViewStartIndex(), after);
            // The template and the pool's cards are all the content has.
            Assert.InRange(content.childCount - 1, 1, p);
            Assert.InRange(cardsSeen.Count, 0, p);
            foreach (var i in pool.GetCurView())
            {
                var card = pool.curCards[i].gameObject;
                Assert.Equal($"obj[{i}]", card.name);
                Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), card.transform.Find("Index")!.GetComponent<Text>()!.text);
            }
        }
        Assert.Equal(1, pool.curStartIndex);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void TheWheelReachesTheLastItemWithoutRunningPastIt()
    {
        using var world = new GalleryWorld();
        var pool = GalleryWorld.Get<VerticalScrollPool>(VerticalList);
        Input.SetMousePosition(GalleryWorld.Centre(VerticalList));
        for (int i = 0; i < 40; i++)
        {
            Input.AddScroll(new Vector2(0, -5000));
            world.Host.Step();
        }
        Assert.Equal(1000 - pool.poolSize + 1, pool.curStartIndex);
        Assert.Contains(1000, pool.GetCurView());
        Assert.Equal("1000", pool.curCards[1000].gameObject.transform.Find("Index")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void TheLanguageToggleSwitchesLabelsAndCards()
    {
        using var world = new GalleryWorld();
        var title = GalleryWorld.Get<Text>("Canvas/Header/Title");
        var caption = GalleryWorld.Get<VerticalScrollPool>(VerticalList).curCards[3].gameObject.transform.Find("Caption")!.GetComponent<Text>()!;
        Assert.Equal("控件展示", title.text);
        Assert.Equal("第 3 项", caption.text);

        world.Click(GalleryWorld.Centre("Canvas/Header/Language"));
        Assert.True(GalleryWorld.Get<Toggle>("Canvas/Header/Language").isOn);
        Assert.Equal("Widget gallery", title.text);
        Assert.Equal("Item 3", caption.text);
        Assert.Equal("Tap me", GalleryWorld.Get<Text>("Canvas/SpotlightPanel/InsideButton/Label").text);

        world.Click(GalleryWorld.Centre("Canvas/Header/Language"));
        Assert.Equal("控件展示", title.text);
        Assert.Equal("点我", GalleryWorld.Get<Text>("Canvas/SpotlightPanel/InsideButton/Label").text);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void TappingALinkLogsItsTarget()
    {
        using var world = new GalleryWorld();
        var rich = GalleryWorld.Get<TextPro>("Canvas/RichPanel/RichText");
        Assert.Equal(["guide", "shop"], rich.hrefInfos.Select(h => h.name));

        // The second link wraps; a tap on its last box still reaches it.
        var box = rich.hrefInfos[1].boxes[^1];
        var p = rich.transform.TransformPoint(new Vector3(box.center, 0));
        world.Click(new Vector2(p.X, p.Y));
        Assert.Contains("gallery: link shop", world.LogLines);
        Assert.Equal("点了链接：shop", GalleryWorld.Get<Text>("Canvas/RichPanel/LinkLog").text);

        // Plain text beside the links is no link.
        world.Click(GalleryWorld.Centre("Canvas/RichPanel/RichText") + new Vector2(-150, 120));
        Assert.Single(world.LogLines, l => l.StartsWith("gallery: link ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSpotlightLetsTapsThroughOnlyInsideItsWindow()
    {
        using var world = new GalleryWorld();
        world.Click(GalleryWorld.Centre("Canvas/SpotlightPanel/InsideButton"));
        world.Click(GalleryWorld.Centre("Canvas/SpotlightPanel/OutsideButton"));
        Assert.Contains("gallery: spotlight button tapped 1", world.LogLines);
        Assert.DoesNotContain("gallery: covered button tapped", world.LogLines);

        // With the window's mask off, the shade takes every tap, the window's too.
        GalleryWorld.Get<InvertMask>("Canvas/SpotlightPanel/Hole").enabled = false;
        world.Click(GalleryWorld.Centre("Canvas/SpotlightPanel/InsideButton"));
        Assert.DoesNotContain("gallery: spotlight button tapped 2", world.LogLines);
    }
}
