/*
 * Checks TextPro, a label that turns link tags into coloured, tappable text and quad tags into
 * child images. Label builds one with fixed headless metrics and runs a frame; that frame
 * generates the text, the link boxes and the images the tests then read, so each later text change
 * needs another Frame. MeshProbe on the same object exposes the final vertices, while
 * cachedTextGenerator still holds the generated ones, and comparing the two shows what TextPro
 * changed. The sprite loader is a static delegate shared by all labels.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.UI;

namespace Ashgrove.Shell.Tests.UI;

public class TextProTests : IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    // Headless metrics: at size 10 every Latin character is 6 wide and lines are 12 apart.
    private (TextPro Text, MeshProbe Probe) Label(string content, float width = 1000, int fontSize = 10)
    {
        var rt = world.Element("label", new Vector2(width, 200), default, typeof(TextPro), typeof(MeshProbe));
        var text = rt.GetComponent<TextPro>()!;
        text.fontSize = fontSize;
        text.linkColor = Color.red;
        text.text = content;
        world.Frame();
        return (text, rt.GetComponent<MeshProbe>()!);
    }

    [Fact]
    public void LinksBecomeColouredTextWithTheirVertexRanges()
    {
        var (text, probe) = Label("abc<a href=target>hello</a> end");

        // The source string stays in text; the generated mesh follows outputText, where the link
        // tags have become colour tags.
        Assert.Equal("abc<color=#FF0000>hello</color> end", text.outputText);
        Assert.Equal("abc<a href=target>hello</a> end", text.text);
        var link = Assert.Single(text.hrefInfos);
        // Tag characters take vertices too. The link text follows "abc" and the 15 characters of
        // the opening colour tag, so it starts at 18 × 4 = 72; its 5 characters end at 23 × 4 − 1
        // = 91, an inclusive index.
        Assert.Equal(72, link.startIndex);
        Assert.Equal(91, link.endIndex);
        Assert.Equal("target", link.name);
        // The mesh is the output text's: four vertices per character, the link's in the link colour.
        Assert.Equal(4 * text.outputText.Length, probe.Vertices.Count);
        Assert.Equal(new Color32(255, 0, 0, 255), probe.Vertices[link.startIndex].color);
        Assert.Equal(new Color32(255, 0, 0, 255), probe.Vertices[link.endIndex].color);
        // Skipping the closing tag's vertices lands on the space after the link, which must be
        // back to the label's own white.
        Assert.Equal(new Color32(255, 255, 255, 255), probe.Vertices[link.endIndex + 1 + 4 * "</color>".Length].color);
    }

    [Theory]
    [InlineData("plain text")]
    [InlineData("<b>bold</b> <a href=>not a link</a>")]
    public void TextWithoutLinksIsLeftAsItIs(string content)
    {
        var (text, _) = Label(content);
        Assert.Equal(content, text.outputText);
        Assert.Empty(text.hrefInfos);
    }

    [Fact]
    public void EachLinkGetsABoxPerLine()
    {
        var (oneLine, _) = Label("<a href=one>ab</a> <a href=two>cd</a>");
        Assert.Equal(new[] { 1, 1 }, oneLine.hrefInfos.Select(l => l.boxes.Count));
        var first = oneLine.hrefInfos[0].boxes[0];
        var second = oneLine.hrefInfos[1].boxes[0];
        // Two characters of 6 give a width of 12, and the single space between the links leaves a
        // gap of 6.
        Assert.Equal(12, first.width, 3);
        Assert.Equal(first.xMax + 6, second.xMin, 3);
        Assert.Equal(first.yMin, second.yMin, 3);

        Ashgrove.Engine.EngineObject.DestroyImmediate(oneLine.gameObject);
        // "ab cdef ghij" is 72 wide; in 60 it breaks before "ghij", inside the link.
        var (wrapped, _) = Label("ab <a href=x>cdef ghij</a>", width: 60);
        var boxes = Assert.Single(wrapped.hrefInfos).boxes;
        Assert.Equal(2, boxes.Count);
        // The first box starts after "ab ", 3 × 6 = 18 to the right of the line start, where the
        // second box begins. The second lies one line (12) lower and covers "ghij", 4 × 6 = 24.
        Assert.Equal(boxes[0].xMin - 18, boxes[1].xMin, 3);
        Assert.Equal(12, boxes[0].yMin - boxes[1].yMin, 3);
        Assert.Equal(24, boxes[1].width, 3);
    }

    [Fact]
    public void ATapOnALinkBoxCallsTheHandlerWithItsTarget()
    {
        var (text, _) = Label("<a href=one>first</a> and <a href=two>second</a>");
        var clicked = new List<string>();
        text.onHrefClick = clicked.Add;
        // Link boxes are in the label's local space, so their centre is transformed to world
        // space, whose X and Y serve as the screen position for the click.
        Vector2 Screen(Rect local)
        {
            var p = text.transform.TransformPoint(new Vector3(local.center, 0));
            return new Vector2(p.X, p.Y);
        }

        var secondBox = text.hrefInfos[1].boxes[0];
        world.Click(Screen(secondBox));
        Assert.Equal(new[] { "two" }, clicked);

        // On the label but outside every box.
        world.Click(Screen(new Rect(secondBox.xMax + 100, secondBox.y, 1, 1)));
        Assert.Equal(new[] { "two" }, clicked);
    }

    [Fact]
    public void QuadsAreDrawnByPooledImagesOverCollapsedPlaceholders()
    {
        var loads = new List<string>();
        TextPro.funLoadSprite = name =>
        {
            loads.Add(name);
            return UiWorld.MakeSprite(name);
        };
        const string quadA = "<quad name=a size=20 width=1 />";
        const string quadB = "<quad name=b size=30 width=1 />";
        var (text, probe) = Label(quadA + "x" + quadB + "y" + quadA);
        Assert.Equal(new[] { "a", "b", "a" }, loads);
        Assert.Equal(3, text.images.Count);

        // Dropping the third quad disables its image but keeps it in the list for reuse. The first
        // two keep their names, so the loader is not asked again.
        text.text = quadA + "x" + quadB;
        world.Frame();

        var images = text.images;
        Assert.Equal(new[] { true, true, false }, images.Select(i => i.enabled));
        Assert.Equal(new[] { "a", "b" }, images.Take(2).Select(i => i.sprite!.name));
        Assert.Equal(new Vector2(20, 20), images[0].rectTransform.rect.size);
        Assert.Equal(new Vector2(30, 30), images[1].rectTransform.rect.size);
        Assert.All(images, i => Assert.Same(text.transform, i.transform.parent));
        Assert.Equal(3, loads.Count); // unchanged names keep their sprites

        // A quad's placeholder sits at the first character of its tag, so the second one is found
        // by the length of everything before it. Without links, indexes into the source match
        // those of the output.
        int second = (quadA + "x").Length;
        AssertPlaceholder(text, probe, 0, images[0], 20);
        AssertPlaceholder(text, probe, second, images[1], 30);

        // Only the renamed quad loads again.
        text.text = quadA + "x" + quadB.Replace("name=b", "name=c");
        world.Frame();
        Assert.Equal(new[] { "a", "b", "a", "c" }, loads);

        // A new rectangle size rebuilds the mesh without a text change: placeholders stay collapsed.
        text.rectTransform.sizeDelta = new Vector2(800, 200);
        // The resize regenerates the mesh, so the collapsing has to be applied again or the
        // placeholder quads would show beside the images.
        world.Frame();
        AssertPlaceholder(text, probe, second, images[1], 30);
    }

    /// <summary>
    /// Checks one placeholder in both sets of vertices: four equal positions in the final mesh give
    /// it no area, while the generator's untouched corner tells where the image belongs. charIndex
    /// counts characters, hence the factor of 4.
    /// </summary>
    private static void AssertPlaceholder(TextPro text, MeshProbe probe, int charIndex, Image image, float size)
    {
        int v = 4 * charIndex;
        for (int k = 1; k < 4; k++) Assert.Equal(probe.Vertices[v].position, probe.Vertices[v + k].position);
        // The image sits on the placeholder box the generator made: its bottom-left corner plus half the size.
        var bottomLeft = text.cachedTextGenerator.vertices[v + 3].position;
        Assert.Equal(new Vector2(bottomLeft.X + size / 2, bottomLeft.Y + size / 2), image.rectTransform.anchoredPosition);
    }

    [Fact]
    public void AQuadSizeWithAPercentSignIsAShareOfTheFontSize()
    {
        TextPro.funLoadSprite = UiWorld.MakeSprite;
        var (text, _) = Label("<quad name=a size=50% width=1 />z", fontSize: 20);

        // 50% of font size 20 is 10. The distance from the quad to "z" is also 10, so the
        // percentage is resolved for the text layout and not just for the image.
        Assert.Equal(new Vector2(10, 10), text.images[0].rectTransform.rect.size);
        int z = text.text.IndexOf('z');
        var gen = text.cachedTextGenerator.vertices;
        Assert.Equal(10, gen[4 * z].position.X - gen[0].position.X, 3);
    }

    [Fact]
    public void WithoutALoaderSpritesComeFromTheBuiltInResources()
    {
        // This needs funLoadSprite to be unset, as a loader would supply a sprite. A name that the
        // resources do not hold leaves the sprite null, yet the image stays enabled.
        var (text, _) = Label("<quad name=nowhere/missing size=12 width=1 />");
        var image = Assert.Single(text.images);
        Assert.True(image.enabled);
        Assert.Null(image.sprite);
    }

    [Fact]
    public void DroppingTheQuadsDisablesEveryImage()
    {
        TextPro.funLoadSprite = UiWorld.MakeSprite;
        var (text, _) = Label("<quad name=a size=20 width=1 /><quad name=b size=20 width=1 />");
        text.text = "no pictures";
        world.Frame();
        // The images outlive their quads, so a later text can reuse them.
        Assert.Equal(2, text.images.Count);
        Assert.All(text.images, i => Assert.False(i.enabled));
    }
}
