/*
 * Turns a string with optional markup into positioned quads, line records and character records.
 * Populate runs the whole path: ParseMarkup resolves size, colour and style per character, Layout
 * assigns lines and pen positions, MeasureLines sizes the lines, and Emit aligns them and writes
 * vertices. The two preferred-size methods stop before Emit, so they overwrite the scratch arrays
 * but not the last emitted result; scratch is therefore good only right after the Layout call that
 * filled it. Each entry point caches its own string and settings, and CheckFont drops all three
 * caches when the font revision changes.
 */
using System.Globalization;
using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>
/// Lays text out into quads: exactly four vertices per character of the string given, markup
/// included, so that character k owns vertices 4k … 4k + 3 (top-left, top-right, bottom-right,
/// bottom-left). Markup characters, blanks, line breaks and characters of truncated lines get
/// collapsed quads at their pen position. Supported markup: &lt;b&gt;, &lt;i&gt;,
/// &lt;color=#RRGGBB[AA]|name&gt;, &lt;size=N&gt;, &lt;material=N&gt; with their closing tags, and the
/// self-closing &lt;quad size=S width=W /&gt;, whose first character becomes a placeholder box
/// S high and S × W wide (S may be a percentage of the current font size, "50%"). Coordinates are pixels (UI units × scale factor) around the pivot.
/// A layout is computed again only when the string or the settings change.
/// </summary>
public sealed class TextGenerator
{
    /// <summary>
    /// Cleared by Populate and filled by Emit. The public properties hand out these same lists, so
    /// a holder sees them change with the next layout.
    /// </summary>
    private readonly List<UIVertex> verts = new();
    private readonly List<UILineInfo> lines = new();
    private readonly List<UICharInfo> chars = new();

    // Per-character scratch, reused between layouts.
    private bool[] markup = Array.Empty<bool>();
    /// <summary>
    /// Font size in pixels at each character, with the scale applied but not yet rounded; PixelSize
    /// rounds it when metrics are asked for.
    /// </summary>
    private float[] size = Array.Empty<float>();
    /// <summary>
    /// Width in pixels of a quad tag's placeholder, set on the tag's first character; 0 marks an
    /// ordinary character.
    /// </summary>
    private float[] quadWidth = Array.Empty<float>();
    private Color32[] colors = Array.Empty<Color32>();
    private FontStyle[] styles = Array.Empty<FontStyle>();
    /// <summary>
    /// Pen offset in pixels from the start of the character's line, before alignment.
    /// </summary>
    private float[] penX = Array.Empty<float>();
    private float[] advance = Array.Empty<float>();
    private int[] lineOf = Array.Empty<int>();
    /// <summary>
    /// Index of the first character of each line. Layout puts 0 in first, so even an empty string
    /// has one line.
    /// </summary>
    private readonly List<int> lineStarts = new();
    private readonly List<float> lineWidths = new();
    /// <summary>
    /// Holds the largest character size per line while MeasureLines scans, then the finished line
    /// height.
    /// </summary>
    private readonly List<float> lineHeights = new();
    private readonly List<float> lineAscents = new();
    /// <summary>
    /// Values in force outside the open tags: an opening tag pushes the old one, its closing tag
    /// pops it.
    /// </summary>
    private readonly List<Color32> colorStack = new();
    private readonly List<float> sizeStack = new();

    private string? populatedText;
    private TextGenerationSettings populatedSettings;
    private bool populated;
    private string? widthText;
    private TextGenerationSettings widthSettings;
    private float widthResult;
    private string? heightText;
    private TextGenerationSettings heightSettings;
    private float heightResult;
    private int fontRevision = -1;

    /// <summary>The vertices of the last layout, four per character.</summary>
    public IReadOnlyList<UIVertex> vertices => verts;

    public IReadOnlyList<UILineInfo> linesInfo => lines;

    public IReadOnlyList<UICharInfo> characters => chars;

    public int vertexCount => verts.Count;

    public int characterCount => chars.Count;

    public int lineCount => lines.Count;

    /// <summary>Characters that draw something (not markup, blanks or truncated).</summary>
    public int characterCountVisible { get; private set; }

    /// <summary>The bounds of the drawn glyphs of the last layout.</summary>
    public Rect rectExtents { get; private set; }

    internal IReadOnlyList<UIVertex> Vertices => verts;

    public void Invalidate()
    {
        // The emitted lists stay readable; only the next request is forced to compute again. A
        // null text is what marks the two size caches as empty.
        populated = false;
        widthText = null;
        heightText = null;
    }

    /// <summary>Lays <paramref name="str"/> out; false when there is no font to lay it out with.</summary>
    public bool Populate(string str, TextGenerationSettings settings)
    {
        str ??= "";
        CheckFont(settings);
        if (populated && str == populatedText && settings == populatedSettings) return settings.font is not null;
        populatedText = str;
        populatedSettings = settings;
        // Set before the font test, so the emptied lists of a call without a font count as its
        // cached result and a repeat returns false again.
        populated = true;
        verts.Clear();
        lines.Clear();
        chars.Clear();
        characterCountVisible = 0;
        rectExtents = default;
        if (settings.font is null) return false;
        float scale = settings.scaleFactor > 0 ? settings.scaleFactor : 1f;
        float extentW = settings.generationExtents.X * scale;
        // A width of zero means no limit, so nothing wraps.
        bool wrap = settings.horizontalOverflow == HorizontalWrapMode.Wrap && extentW > 0;
        Layout(str, settings, wrap, extentW);
        Emit(str, settings);
        return true;
    }

    /// <summary>The width the text needs on one line per paragraph, in pixels.</summary>
    public float GetPreferredWidth(string str, TextGenerationSettings settings)
    {
        str ??= "";
        CheckFont(settings);
        if (widthText is not null && widthText == str && settings == widthSettings) return widthResult;
        widthText = str;
        widthSettings = settings;
        widthResult = 0;
        if (settings.font is null) return 0;
        Layout(str, settings, false, 0);
        // Line widths leave trailing blanks out, so a word followed by spaces needs no more room
        // than the word.
        foreach (var w in lineWidths) widthResult = MathF.Max(widthResult, w);
        return widthResult;
    }

    /// <summary>The height the text needs at the settings' width (wrapping as they say), in pixels.</summary>
    public float GetPreferredHeight(string str, TextGenerationSettings settings)
    {
        str ??= "";
        CheckFont(settings);
        if (heightText is not null && heightText == str && settings == heightSettings) return heightResult;
        heightText = str;
        heightSettings = settings;
        heightResult = 0;
        if (settings.font is null) return 0;
        float scale = settings.scaleFactor > 0 ? settings.scaleFactor : 1f;
        float extentW = settings.generationExtents.X * scale;
        Layout(str, settings, settings.horizontalOverflow == HorizontalWrapMode.Wrap && extentW > 0, extentW);
        // An empty string still has one line, so its height is one line at the base size, not 0.
        foreach (var h in lineHeights) heightResult += h;
        return heightResult;
    }

    private void CheckFont(in TextGenerationSettings settings)
    {
        // The key mixes the font's own revision with the global one. There is one key for all
        // three caches, so alternating between fonts of different revisions on one generator
        // empties them each time.
        int rev = (settings.font?.revision ?? 0) * 31 + Font.GlobalRevision;
        if (rev == fontRevision) return;
        fontRevision = rev;
        Invalidate();
    }

    private void Ensure(int n)
    {
        // All eight arrays grow together, so the length of markup speaks for the rest. Doubling
        // keeps growth rare: going from 10 characters to 11 allocates 20. Entries past the current
        // string are leftovers, so loops must stop at the string's length, not the array's.
        if (markup.Length >= n) return;
        int cap = Math.Max(n, markup.Length * 2);
        Array.Resize(ref markup, cap);
        Array.Resize(ref size, cap);
        Array.Resize(ref quadWidth, cap);
        Array.Resize(ref colors, cap);
        Array.Resize(ref styles, cap);
        Array.Resize(ref penX, cap);
        Array.Resize(ref advance, cap);
        Array.Resize(ref lineOf, cap);
    }

    /// <summary>
    /// Metrics are asked for in whole pixels, at least 1. MathF.Round sends halves to the even
    /// number: 14.5 gives 14, 15.5 gives 16.
    /// </summary>
    private static int PixelSize(float s) => Math.Max(1, (int)MathF.Round(s));

    private void Layout(string s, in TextGenerationSettings st, bool wrap, float limit)
    {
        int n = s.Length;
        Ensure(n);
        float scale = st.scaleFactor > 0 ? st.scaleFactor : 1f;
        // Markup is resolved for the whole string first, so stepping back to an earlier break
        // below needs no tag state restored.
        ParseMarkup(s, st, scale);
        var metrics = st.font!.metrics;
        lineStarts.Clear();
        lineStarts.Add(0);
        int line = 0;
        int lineStart = 0;
        // Where the current line may be split: the index that would start the next line, or -1
        // while there is none.
        int lastBreak = -1;
        float pen = 0;
        int i = 0;
        while (i < n)
        {
            char c = s[i];
            if (markup[i] || c == '\r')
            {
                // Takes no width but still needs a line and position, because Emit writes vertices
                // for it too.
                Place(i, pen, 0, line);
                i++;
                continue;
            }
            if (c == '\n')
            {
                // The break belongs to the line it ends. An "a" followed by a line break gives two
                // lines, the second starting at index 2 with nothing on it.
                Place(i, pen, 0, line);
                i++;
                line++;
                lineStarts.Add(i);
                lineStart = i;
                lastBreak = -1;
                pen = 0;
                continue;
            }
            float a = quadWidth[i] > 0 ? quadWidth[i] : metrics.GetGlyph(c, PixelSize(size[i]), styles[i]).advance;
            bool blank = c == ' ' || c == '\t' || c == '\u3000';
            bool wide = HeadlessFontMetrics.IsWide(c);
            // Wide characters allow a split on either side: before them here, after them once they
            // are placed.
            if (wide && i > lineStart) lastBreak = i;
            // Blanks run past the limit instead of wrapping. Requiring pen > 0 lets a character
            // wider than the limit stand on a line by itself; without it the loop would wrap
            // forever. The 0.01 absorbs rounding for a line that just fits.
            if (wrap && !blank && pen > 0 && pen + a > limit + 0.01f)
            {
                if (lastBreak > lineStart) i = lastBreak;
                line++;
                lineStarts.Add(i);
                lineStart = i;
                lastBreak = -1;
                pen = 0;
                continue;
            }
            Place(i, pen, a, line);
            pen += a;
            if (blank || wide) lastBreak = i + 1;
            i++;
        }
        MeasureLines(s, st, metrics);
    }

    private void Place(int i, float x, float a, int line)
    {
        penX[i] = x;
        advance[i] = a;
        lineOf[i] = line;
    }

    private void MeasureLines(string s, in TextGenerationSettings st, IFontMetrics metrics)
    {
        int count = lineStarts.Count;
        lineWidths.Clear();
        lineHeights.Clear();
        lineAscents.Clear();
        float scale = st.scaleFactor > 0 ? st.scaleFactor : 1f;
        float baseSize = st.fontSize * scale;
        for (int l = 0; l < count; l++)
        {
            lineWidths.Add(0);
            lineHeights.Add(0);
            lineAscents.Add(0);
        }
        // Line sizes come from the largest character on the line (or the base size on an empty line).
        var maxSize = lineHeights;
        for (int i = 0; i < s.Length; i++)
        {
            int l = lineOf[i];
            // Tags and line breaks must not set the size, so a line with nothing else on it falls
            // back to the base size below.
            if (markup[i] || s[i] == '\n' || s[i] == '\r') continue;
            if (maxSize[l] < size[i]) maxSize[l] = size[i];
            char c = s[i];
            // Blanks can raise the height of a line but do not widen it; those before a visible
            // character still count through its pen offset.
            if (c != ' ' && c != '\t' && c != '\u3000') lineWidths[l] = MathF.Max(lineWidths[l], penX[i] + advance[i]);
        }
        for (int l = 0; l < count; l++)
        {
            // maxSize is the same list as lineHeights, so the size has to be read before the
            // height replaces it. A line mixing 14 and 28 pixel characters is measured at 28.
            int px = PixelSize(maxSize[l] > 0 ? maxSize[l] : baseSize);
            lineAscents[l] = metrics.GetAscent(px);
            // A line spacing of 0 counts as 1, as the lines would otherwise land on top of each
            // other.
            maxSize[l] = metrics.GetLineHeight(px) * (st.lineSpacing == 0 ? 1 : st.lineSpacing);
        }
    }

    /// <summary>
    /// Writes markup, size, quadWidth, colors and styles for each index of the string, so nothing
    /// from an earlier layout shows through. An opening angle bracket that starts no valid tag is
    /// kept as an ordinary character.
    /// </summary>
    private void ParseMarkup(string s, in TextGenerationSettings st, float scale)
    {
        colorStack.Clear();
        sizeStack.Clear();
        Color32 color = st.color;
        float fontSize = st.fontSize * scale;
        // Counters rather than flags, so nested tags close one at a time. The label's own style
        // counts as one level, so an unmatched closing b tag in a bold label ends the bold.
        int bold = (st.fontStyle & FontStyle.Bold) != 0 ? 1 : 0;
        int italic = (st.fontStyle & FontStyle.Italic) != 0 ? 1 : 0;
        int n = s.Length;
        int i = 0;
        while (i < n)
        {
            if (st.richText && s[i] == '<' && TryTag(s, i, out int end, out var tag, out var value))
            {
                float quad = 0, quadRatio = 1;
                switch (tag)
                {
                    case Tag.Bold: bold++; break;
                    case Tag.BoldEnd: bold = Math.Max(0, bold - 1); break;
                    case Tag.Italic: italic++; break;
                    case Tag.ItalicEnd: italic = Math.Max(0, italic - 1); break;
                    case Tag.Color:
                        colorStack.Add(color);
                        color = value.color;
                        break;
                    case Tag.ColorEnd:
                        // A closing tag with nothing to close is hidden but changes nothing; the
                        // same goes for size.
                        if (colorStack.Count > 0)
                        {
                            color = colorStack[^1];
                            colorStack.RemoveAt(colorStack.Count - 1);
                        }
                        break;
                    case Tag.Size:
                        sizeStack.Add(fontSize);
                        // Tag sizes are in UI units like the label's own, hence the scale. They
                        // replace the current size, they do not multiply it.
                        fontSize = value.number * scale;
                        break;
                    case Tag.SizeEnd:
                        if (sizeStack.Count > 0)
                        {
                            fontSize = sizeStack[^1];
                            sizeStack.RemoveAt(sizeStack.Count - 1);
                        }
                        break;
                    case Tag.Quad:
                        // A percentage is taken of the current size, which is already in pixels; a
                        // plain number still needs the scale. At 20 pixels, size=50% with width=2
                        // gives a box 10 high and 20 wide.
                        quad = value.percent ? fontSize * value.number / 100f : value.number * scale;
                        quadRatio = value.ratio;
                        break;
                }
                // The cast relies on FontStyle using 1 for bold and 2 for italic.
                var style = (FontStyle)((bold > 0 ? 1 : 0) | (italic > 0 ? 2 : 0));
                for (int k = i; k <= end; k++)
                {
                    markup[k] = true;
                    size[k] = fontSize;
                    quadWidth[k] = 0;
                    colors[k] = color;
                    styles[k] = style;
                }
                // A size of 0, as when the attribute is missing or unreadable, leaves the whole
                // tag collapsed.
                if (tag == Tag.Quad && quad > 0)
                {
                    // The tag's first character stands in for the picture.
                    markup[i] = false;
                    size[i] = quad;
                    quadWidth[i] = quad * quadRatio;
                }
                i = end + 1;
                continue;
            }
            markup[i] = false;
            size[i] = fontSize;
            quadWidth[i] = 0;
            colors[i] = color;
            styles[i] = (FontStyle)((bold > 0 ? 1 : 0) | (italic > 0 ? 2 : 0));
            i++;
        }
    }

    private enum Tag
    {
        Bold,
        BoldEnd,
        Italic,
        ItalicEnd,
        Color,
        ColorEnd,
        Size,
        SizeEnd,
        Material,
        MaterialEnd,
        Quad,
    }

    /// <summary>
    /// What a tag carries: color for color tags, number for size and quad tags, ratio (width over
    /// height) and percent for quads.
    /// </summary>
    private struct TagValue
    {
        public Color color;
        public float number;
        public float ratio;
        public bool percent;
    }

    /// <summary>
    /// Reads a tag whose opening bracket is at start; end becomes the index of the first closing
    /// bracket after it. Names must match exactly, case included, so "a &lt; b &gt; c" stays
    /// visible text. The out values mean something only when the result is true.
    /// </summary>
    private static bool TryTag(string s, int start, out int end, out Tag tag, out TagValue value)
    {
        tag = Tag.Bold;
        value = default;
        end = s.IndexOf('>', start + 1);
        if (end < 0) return false;
        var body = s.AsSpan(start + 1, end - start - 1);
        switch (body)
        {
            case "b": tag = Tag.Bold; return true;
            case "/b": tag = Tag.BoldEnd; return true;
            case "i": tag = Tag.Italic; return true;
            case "/i": tag = Tag.ItalicEnd; return true;
            case "/color": tag = Tag.ColorEnd; return true;
            case "/size": tag = Tag.SizeEnd; return true;
            case "/material": tag = Tag.MaterialEnd; return true;
        }
        if (body.StartsWith("color="))
        {
            tag = Tag.Color;
            return Color.TryParseHtmlString(Unquote(body[6..]).ToString(), out value.color);
        }
        if (body.StartsWith("size="))
        {
            tag = Tag.Size;
            // Zero, negative or non-numeric sizes, including ones with a percent sign, are
            // refused, and the tag is then drawn as text. The invariant culture keeps "1.5" the
            // same on machines that use a decimal comma.
            return float.TryParse(Unquote(body[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out value.number) && value.number > 0;
        }
        if (body.StartsWith("material="))
        {
            tag = Tag.Material;
            return true;
        }
        // Starting with quad and ending with a slash takes at least 5 characters, so body[4] can
        // be read.
        if (body.StartsWith("quad") && body.EndsWith("/") && (body.Length == 5 || body[4] == ' '))
        {
            tag = Tag.Quad;
            value.number = Attribute(body, "size=", 0, out value.percent);
            // Without a width the box is as wide as it is high.
            value.ratio = Attribute(body, "width=", 1);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Strips one pair of matching quotes; the length test keeps a lone quote from serving as both
    /// ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static float Attribute(ReadOnlySpan<char> body, string key, float fallback) => Attribute(body, key, fallback, out _);

    /// <summary>A number attribute; a trailing percent sign is dropped and reported.</summary>
    private static float Attribute(ReadOnlySpan<char> body, string key, float fallback, out bool percent)
    {
        percent = false;
        int at = body.IndexOf(key.AsSpan());
        if (at < 0) return fallback;
        var rest = body[(at + key.Length)..];
        int stop = 0;
        while (stop < rest.Length && rest[stop] != ' ' && rest[stop] != '/') stop++;
        // Quotes come off first, so a quoted 50% still ends in its percent sign. In "quad size=50%
        // width=2 /" the size value stops at the space and gives 50 with percent set.
        var number = Unquote(rest[..stop]);
        if (number.Length > 1 && number[^1] == '%')
        {
            percent = true;
            number = number[..^1];
        }
        return float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    /// <summary>
    /// Reads the scratch of the Layout call just before it and appends to lists that Populate has
    /// emptied.
    /// </summary>
    private void Emit(string s, in TextGenerationSettings st)
    {
        var metrics = st.font!.metrics;
        float scale = st.scaleFactor > 0 ? st.scaleFactor : 1f;
        float w = st.generationExtents.X * scale;
        float h = st.generationExtents.Y * scale;
        // The pivot is the origin: at 100 pixels wide with a pivot of 0.5, the left edge is at
        // -50.
        float left = -st.pivot.X * w;
        float top = (1 - st.pivot.Y) * h;
        float alignX = (int)st.textAnchor % 3 * 0.5f;
        float alignY = (int)st.textAnchor / 3 * 0.5f;
        int lineTotal = lineStarts.Count;

        // Lines that do not fit a truncating rectangle are hidden.
        int shown = lineTotal;
        if (st.verticalOverflow == VerticalWrapMode.Truncate && h > 0)
        {
            float used = 0;
            shown = 0;
            for (int l = 0; l < lineTotal; l++)
            {
                // The first line that does not fit ends the count, even if a later one is shorter.
                // With a height of 50 and lines of 20, two are shown.
                if (used + lineHeights[l] > h + 0.01f) break;
                used += lineHeights[l];
                shown++;
            }
        }
        float blockHeight = 0;
        for (int l = 0; l < shown; l++) blockHeight += lineHeights[l];
        // Only shown lines are aligned: 40 pixels of text in a height of 50, anchored in the
        // middle, start 5 below the top. Overflowing text makes the difference negative and so
        // starts above the top, unless it is anchored there.
        float y = top - (h - blockHeight) * alignY;
        // Hidden lines need records too, because the character loop looks up lines[l] for each
        // character.
        for (int l = 0; l < lineTotal; l++)
        {
            lines.Add(new UILineInfo { startCharIdx = lineStarts[l], height = lineHeights[l], topY = y, leading = 0 });
            y -= lineHeights[l];
        }

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < s.Length; i++)
        {
            int l = lineOf[i];
            var info = lines[l];
            float x = left + (w - lineWidths[l]) * alignX + penX[i];
            float baseline = info.topY - lineAscents[l];
            chars.Add(new UICharInfo { cursorPos = new Vector2(x, baseline), charWidth = advance[i] });
            var color = colors[i];
            bool hidden = markup[i] || l >= shown;
            GlyphMetrics g = default;
            if (!hidden)
            {
                // The placeholder box gets its dimensions from the tag and takes no glyph from the
                // font.
                if (quadWidth[i] > 0) g = new GlyphMetrics(quadWidth[i], 0, 0, quadWidth[i], size[i], default);
                else g = metrics.GetGlyph(s[i], PixelSize(size[i]), styles[i]);
                if (g.isEmpty) hidden = true;
            }
            if (hidden)
            {
                var p = new Vector3(x, baseline, 0);
                // Four equal corners cover no area, yet keep the vertex count in step with the
                // string.
                for (int k = 0; k < 4; k++) verts.Add(new UIVertex(p, color, Vector2.Zero));
                continue;
            }
            characterCountVisible++;
            float x0 = x + g.minX, x1 = x + g.maxX, y0 = baseline + g.minY, y1 = baseline + g.maxY;
            // Italics shift the top corners right by a fifth of their height above the baseline, 2
            // pixels for 10, while the bottom corners stay. Placeholder boxes remain upright.
            float slant = (styles[i] & FontStyle.Italic) != 0 && quadWidth[i] <= 0 ? (y1 - baseline) * 0.2f : 0;
            var uv = g.uv;
            verts.Add(new UIVertex(new Vector3(x0 + slant, y1, 0), color, new Vector2(uv.xMin, uv.yMax)));
            verts.Add(new UIVertex(new Vector3(x1 + slant, y1, 0), color, new Vector2(uv.xMax, uv.yMax)));
            verts.Add(new UIVertex(new Vector3(x1, y0, 0), color, new Vector2(uv.xMax, uv.yMin)));
            verts.Add(new UIVertex(new Vector3(x0, y0, 0), color, new Vector2(uv.xMin, uv.yMin)));
            minX = MathF.Min(minX, x0);
            maxX = MathF.Max(maxX, x1 + slant);
            minY = MathF.Min(minY, y0);
            maxY = MathF.Max(maxY, y1);
        }
        // With nothing drawn the four limits still hold their starting values, which would make an
        // inside-out rectangle.
        rectExtents = characterCountVisible == 0 ? default : Rect.MinMaxRect(minX, minY, maxX, maxY);
    }
}
