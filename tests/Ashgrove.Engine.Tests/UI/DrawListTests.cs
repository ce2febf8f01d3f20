/*
 * Checks the geometry and commands that canvases produce for drawing: positions, colours,
 * textures, order and memory use. A test builds elements in its own UiWorld, runs a frame so that
 * the draw lists are rebuilt, then reads them through lastDrawList or UISystem.DrawLists. Expected
 * coordinates are screen pixels with y up, and an element anchored at the centre of the test
 * canvas has its origin at (640, 360). Changes made after a frame show up in the lists once
 * another frame has run.
 */
using System.Numerics;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.UI;

public class DrawListTests : IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Resolves a command's slice of the index buffer to vertex positions, one per index. Corners
    /// shared by two triangles therefore appear more than once, which does no harm to the minimum
    /// and maximum the tests take.
    /// </summary>
    private static Vector2[] Positions(CanvasDrawList list, in UIDrawCommand cmd)
    {
        var result = new Vector2[cmd.indexCount];
        for (int i = 0; i < cmd.indexCount; i++) result[i] = list.Vertices[list.Indices[cmd.indexStart + i]].position;
        return result;
    }

    [Fact]
    public void GraphicsDrawInScreenPixelsWithCanvasGroupAlpha()
    {
        var group = world.Element("group", new Vector2(400, 400), default, typeof(CanvasGroup));
        group.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        var img = UiWorld.Element("img", group, new Vector2(200, 100), new Vector2(100, 50), typeof(Image)).GetComponent<Image>()!;
        img.color = new Color(1, 0, 0, 1);
        world.Frame();

        var list = world.Canvas.lastDrawList;
        var cmd = Assert.Single(list.Commands.ToArray());
        Assert.Equal(6, cmd.indexCount);
        Assert.Null(cmd.texture);
        Assert.Equal(0.5f, cmd.alpha);
        // The image's centre is (640 + 100, 360 + 50) = (740, 410), and half its size is (100,
        // 50), giving corners (640, 360) and (840, 460). The group's alpha is also baked into the
        // vertex colour: 0.5 × 255 = 127.5, stored as 128.
        var p = Positions(list, cmd);
        Assert.Equal(new Vector2(640, 360), p.Aggregate(Vector2.Min));
        Assert.Equal(new Vector2(840, 460), p.Aggregate(Vector2.Max));
        Assert.Equal(new Color32(255, 0, 0, 128), list.Vertices[list.Indices[cmd.indexStart]].color);

        // A fully transparent group yields no command at all, rather than one with alpha 0.
        group.GetComponent<CanvasGroup>()!.alpha = 0;
        world.Frame();
        Assert.Equal(0, world.Canvas.lastDrawList.commandCount);
    }

    [Fact]
    public void CanvasesDrawInSortingOrderAndHiddenObjectsDrawNothing()
    {
        // The top canvas is created before the back one, so the order asserted below can come from
        // sortingOrder but not from creation order. The world's own canvas is expected between -1
        // and 10, and it keeps its place in the list even with nothing to draw.
        var top = new GameObject("Top", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        top.sortingOrder = 10;
        var back = new GameObject("Back", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        back.sortingOrder = -1;
        UiWorld.Element("a", top.transform, new Vector2(10, 10), default, typeof(Image));
        var hidden = world.Element("hidden", new Vector2(10, 10), default, typeof(Image));
        hidden.gameObject.SetActive(false);
        world.Frame();

        Assert.Equal(new[] { back, world.Canvas, top }, UISystem.DrawLists.Select(l => l.canvas));
        Assert.Equal(0, world.Canvas.lastDrawList.commandCount);
        Assert.Equal(1, top.lastDrawList.commandCount);
    }

    [Fact]
    public void SpritesSliceFillAndKeepTheirTexture()
    {
        var tex = new Texture2D(64, 64);
        // The last argument gives 8-pixel borders on all four sides, which cut the sprite into a 3
        // × 3 grid when sliced: nine quads of six indices each.
        var sprite = new Sprite(tex, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100, new Vector4(8, 8, 8, 8));
        var sliced = world.Element("sliced", new Vector2(200, 100), new Vector2(-300, 0), typeof(Image)).GetComponent<Image>()!;
        sliced.sprite = sprite;
        sliced.type = Image.Type.Sliced;
        var filled = world.Element("filled", new Vector2(200, 100), new Vector2(300, 0), typeof(Image)).GetComponent<Image>()!;
        filled.sprite = sprite;
        filled.type = Image.Type.Filled;
        filled.fillMethod = Image.FillMethod.Horizontal;
        filled.fillAmount = 0.25f;
        world.Frame();

        var list = world.Canvas.lastDrawList;
        var cmds = list.Commands.ToArray();
        Assert.Equal(9 * 6, cmds[0].indexCount);
        Assert.Same(tex, cmds[0].texture);
        // Commands follow creation order here, so index 1 is the filled image. It is centred on x
        // = 940 and spans 840 to 1040; a quarter of its 200 pixels ends at 890.
        var p = Positions(list, cmds[1]);
        Assert.Equal(840, p.Min(v => v.X), 3);
        Assert.Equal(890, p.Max(v => v.X), 3);

        filled.fillMethod = Image.FillMethod.Radial360;
        filled.fillAmount = 0.5f;
        world.Frame();
        p = Positions(world.Canvas.lastDrawList, world.Canvas.lastDrawList.Commands[1]);
        // Half a turn clockwise from the bottom covers the left half.
        Assert.Equal(840, p.Min(v => v.X), 3);
        Assert.Equal(940, p.Max(v => v.X), 3);
    }

    [Fact]
    public void NativeSizeFollowsTheSprite()
    {
        var sprite = new Sprite(new Texture2D(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f));
        var img = world.Element("img", new Vector2(1, 1), default, typeof(Image)).GetComponent<Image>()!;
        img.sprite = sprite;
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), img.rectTransform.sizeDelta);
    }

    [Fact]
    public void SteadyFramesBuildTheDrawListsWithoutAllocating()
    {
        var tex = new Texture2D(16, 16);
        var sprite = new Sprite(tex, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 100, new Vector4(4, 4, 4, 4));
        var list = world.Element("list", new Vector2(300, 400), default, typeof(Image), typeof(Mask), typeof(ScrollRect));
        var content = UiWorld.Element("content", list, new Vector2(300, 0), default, typeof(VerticalLayoutGroup), typeof(ContentSizeFitter));
        content.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        list.GetComponent<ScrollRect>()!.content = content;
        // Each row contributes an image and a label, so 20 rows make 40 commands; the list's own
        // image takes the count past the 40 asserted below. The sliced sprites, coloured text,
        // masks and layout make the measured passes cover many paths.
        for (int i = 0; i < 20; i++)
        {
            var row = UiWorld.Element($"row{i}", content, new Vector2(300, 40), default, typeof(Image), typeof(Button));
            var img = row.GetComponent<Image>()!;
            img.sprite = sprite;
            img.type = Image.Type.Sliced;
            var label = UiWorld.Element("label", row, new Vector2(280, 30), default, typeof(Text)).GetComponent<Text>()!;
            label.text = $"<color=#ffcc00>Row</color> {i}";
        }
        world.Element("clip", new Vector2(100, 100), default, typeof(RectMask2D));
        world.Frame(3);
        Assert.True(world.Canvas.lastDrawList.commandCount > 40);

        // One unmeasured pass comes first, so that one-time work and buffer growth stay out of the
        // measurement. The counter covers the current thread, so tests running in parallel on
        // other threads do not disturb it.
        UISystem.UpdateCanvases();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) UISystem.UpdateCanvases();
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);

        // Whole frames too: pointer routing over the list, scrolling and the UI pass.
        Input.SetMousePosition(new Vector2(640, 360));
        // The pointer has just moved onto the list, so three frames let hover state settle before
        // counting starts again.
        world.Frame(3);
        before = GC.GetAllocatedBytesForCurrentThread();
        world.Frame(5);
        after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
