using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Raylib.Fonts;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.UI;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// Lays texts out as the game's labels do (centred, wrapping unless told not to), with the glyph
/// metrics of the window's fonts, headless, and says how a text overflows its box: lines that a
/// label of that height would cut, a line wider than the box, or a word broken inside.
/// </summary>
internal sealed class TextFit : IDisposable
{
    private readonly GlyphAtlas atlas;
    private readonly HeadlessHost host;
    private readonly TextPro rich;

    public TextFit()
    {
        var faces = SystemFonts.Load();
        Assert.True(faces.Count > 0 && faces[0].Path.Contains("Droid", StringComparison.Ordinal),
            "the window's Chinese font is missing: install fonts-droid-fallback (./test.sh does)");
        atlas = new GlyphAtlas(new TrueTypeGlyphSource(faces), initialSize: 512);
        host = new HeadlessHost(services: new EngineServices { Fonts = atlas });
        rich = new GameObject("Rich", typeof(RectTransform)).AddComponent<TextPro>();
    }

    /// <summary>Null when the text fits, otherwise how it does not.</summary>
    public string? Overflow(string text, float width, float height, int size, bool wrap = true, bool richText = false)
    {
        // Link markup becomes colour tags before layout, as the rich label does it.
        if (richText) text = rich.GetOutputText(text);
        var settings = new TextGenerationSettings
        {
            font = Font.GetDefault(),
            color = Color.white,
            fontSize = size,
            lineSpacing = 1,
            richText = true,
            scaleFactor = 1,
            textAnchor = TextAnchor.MiddleCenter,
            horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
            // Every line is laid out, so that those a label would cut are counted.
            verticalOverflow = VerticalWrapMode.Overflow,
            generationExtents = new Vector2(width, height),
            pivot = new Vector2(0.5f, 0.5f),
        };
        var gen = new TextGenerator();
        gen.Populate(text, settings);
        float used = gen.linesInfo.Sum(l => l.height);
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < gen.characters.Count; i++)
        {
            if (char.IsWhiteSpace(text[i])) continue;
            var c = gen.characters[i];
            left = MathF.Min(left, c.cursorPos.X);
            right = MathF.Max(right, c.cursorPos.X + c.charWidth);
        }
        var faults = new List<string>();
        if (used > height + 0.5f) faults.Add($"{gen.lineCount} lines need {used:0} of {height:0} high");
        foreach (var line in gen.linesInfo.Skip(1))
        {
            // A word too long for the box is broken inside: fine between Chinese characters only.
            int at = line.startCharIdx;
            if (at > 0 && at < text.Length && !char.IsWhiteSpace(text[at - 1]) && text[at - 1] != '\n'
                && !HeadlessFontMetrics.IsWide(text[at - 1]) && !HeadlessFontMetrics.IsWide(text[at]))
            {
                faults.Add($"a word is broken at \"{text[..at].Split(' ', '\n')[^1]}|\"");
            }
        }
        if (right - left > width + 0.5f) faults.Add($"a line is {right - left:0} wide in {width:0}");
        return faults.Count == 0 ? null : string.Join(", ", faults);
    }

    public void Dispose()
    {
        host.Dispose();
        atlas.Source.Dispose();
    }
}
