/*
 * Checks the mesh, line breaks and preferred sizes that Text produces. Labels are built with a
 * MeshProbe on the same object, which copies the vertices, and the cached generator supplies line
 * and character counts. Expected numbers use fixed metrics: a Latin character is 0.6 × the font
 * size wide, a Chinese one the full size, and a line is 1.2 × the size high. At size 10 that is 6,
 * 10 and 12 units.
 */
using System.Numerics;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.UI;

public class TextTests : IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Runs a frame after the text is set, so the probe already holds the mesh on return. A test
    /// that changes the text later has to run another frame.
    /// </summary>
    private (Text Text, MeshProbe Probe) Label(string content, Vector2 size, int fontSize = 10)
    {
        var rt = world.Element("label", size, default, typeof(Text), typeof(MeshProbe));
        var text = rt.GetComponent<Text>()!;
        text.fontSize = fontSize;
        text.text = content;
        world.Frame();
        return (text, rt.GetComponent<MeshProbe>()!);
    }

    /// <summary>
    /// Vertex index 4 × i belongs to character i of the raw string, because tags and line breaks
    /// also take four vertices. The empty string gives none.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>ab</color>")]
    [InlineData("plain")]
    [InlineData("<b>bold</b> and <size=20>big</size>\nnext line")]
    [InlineData("<unknown>stays visible</unknown>")]
    [InlineData("")]
    public void MeshHasFourVerticesPerCharacterMarkupIncluded(string content)
    {
        var (text, probe) = Label(content, new Vector2(1000, 200));
        Assert.Equal(4 * content.Length, probe.Vertices.Count);
        Assert.Equal(4 * content.Length, text.cachedTextGenerator.vertexCount);
    }

    [Fact]
    public void ColourTagsColourTheirCharactersAndMarkupCollapses()
    {
        const string s = "<color=#ff0000>ab</color>c";
        var (_, probe) = Label(s, new Vector2(1000, 200));
        var v = probe.Vertices;
        // The opening tag holds no "a", so the first one found is the visible letter at index 15.
        int a = s.IndexOf('a');
        Assert.Equal(new Color32(255, 0, 0, 255), v[4 * a].color);
        Assert.Equal(new Color32(255, 0, 0, 255), v[4 * (a + 1)].color);
        // Searched from the end, because both tags contain a "c" as well; white shows that the
        // colour stops at the closing tag.
        Assert.Equal(new Color32(255, 255, 255, 255), v[4 * s.LastIndexOf('c')].color);
        // Markup characters are points; visible characters are boxes 0.6 × size wide.
        for (int k = 0; k < 4; k++) Assert.Equal(v[0].position, v[k].position);
        Assert.Equal(6f, v[4 * a + 1].position.X - v[4 * a].position.X, 3);
        // The second letter begins where the first one ends, so there is no gap between them.
        Assert.Equal(v[4 * a + 1].position.X, v[4 * (a + 1)].position.X, 3);
    }

    [Fact]
    public void WrappingBreaksAtBlanksAndReportsLines()
    {
        // Each letter is 6 wide at size 10: "aaaa bbbb" is 54 wide and breaks after the blank in a 40-wide box.
        var (text, probe) = Label("aaaa bbbb", new Vector2(40, 100));
        var gen = text.cachedTextGenerator;
        Assert.Equal(2, gen.lineCount);
        // The blank at index 4 stays on the first line, so the second starts at index 5.
        Assert.Equal(5, gen.linesInfo[1].startCharIdx);
        var v = probe.Vertices;
        // The first character of the second line starts left of the last of the first line, one line lower (1.2 × size).
        Assert.True(v[4 * 5].position.X < v[4 * 3].position.X);
        Assert.Equal(12f, v[4 * 3].position.Y - v[4 * 5].position.Y, 3);
    }

    [Fact]
    public void CjkBreaksBetweenAnyCharacters()
    {
        var (text, _) = Label("你好世界", new Vector2(25, 100));
        Assert.Equal(2, text.cachedTextGenerator.lineCount);
        // Two characters take 20 of the 25 units and a third would need 30, so the break falls at
        // index 2 without any blank.
        Assert.Equal(2, text.cachedTextGenerator.linesInfo[1].startCharIdx);
    }

    [Fact]
    public void TruncatedLinesAreNotDrawn()
    {
        var (text, probe) = Label("one\ntwo\nthree", new Vector2(200, 25));
        // Three lines need 36 units and 25 hold two. The third line is still counted, but the six
        // visible characters are the letters of "one" and "two".
        Assert.Equal(3, text.cachedTextGenerator.lineCount);
        Assert.Equal(6, text.cachedTextGenerator.characterCountVisible);
        // Hidden characters keep their four vertices, so the count still matches the 13 characters
        // of the string.
        Assert.Equal(4 * 13, probe.Vertices.Count);
    }

    /// <summary>
    /// Width is that of the longest line without markup, so "abc" gives 18. In the last case 3 × 6
    /// + 12 = 30, and the larger size sets the line height of 24.
    /// </summary>
    [Theory]
    [InlineData("abcd", 10, 24, 12)]
    [InlineData("你好", 10, 20, 12)]
    [InlineData("<color=red>ab</color>\nabc", 10, 18, 24)]
    [InlineData("ab <size=20>c</size>", 10, 30, 24)]
    public void PreferredSizesFollowTheMetrics(string content, int size, float width, float height)
    {
        // The box is wide enough to prevent wrapping, and its height of 10 must not limit the
        // preferred height.
        var (text, _) = Label(content, new Vector2(1000, 10), size);
        Assert.Equal(width, text.preferredWidth, 3);
        Assert.Equal(height, text.preferredHeight, 3);
    }

    [Fact]
    public void PreferredHeightWrapsAtTheCurrentWidthAndFollowsTheCanvasScale()
    {
        var (text, _) = Label("aaaa bbbb cccc", new Vector2(40, 10));
        // Two words need 54 units and the box has 40, so each word takes a line: 3 × 12 = 36.
        Assert.Equal(36, text.preferredHeight, 3);

        world.Canvas.scaleFactor = 2;
        Assert.Equal(2, text.pixelsPerUnit);
        // The preferred height stays in canvas units, while the generator queried directly below
        // works in pixels and returns twice as much.
        Assert.Equal(36, text.preferredHeight, 3);
        Assert.Equal(72, text.cachedTextGeneratorForLayout.GetPreferredHeight(text.text, text.GetGenerationSettings(new Vector2(40, 0))), 3);
    }

    [Fact]
    public void ChangingTheTextRebuildsTheMesh()
    {
        var (text, probe) = Label("ab", new Vector2(100, 100));
        text.text = "abcd";
        world.Frame();
        // Four characters give 16 vertices; a mesh left from the first text would have 8.
        Assert.Equal(16, probe.Vertices.Count);
    }
}
