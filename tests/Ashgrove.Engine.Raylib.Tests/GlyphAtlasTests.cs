/*
 * Tests the glyph atlas against a real system font, and the font metrics reader against small font
 * files built in memory. The atlas tests share a fixture of a headless host and an atlas that
 * starts at 128 pixels, made anew for each test, and look at both the returned metrics and the
 * pixels in the texture. The metrics tests get their bytes from FontWith and call the parser
 * directly.
 */
using System.Buffers.Binary;
using Ashgrove.Engine.Raylib.Fonts;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Raylib.Tests;

public sealed class GlyphAtlasTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GlyphAtlas atlas;

    public GlyphAtlasTests()
    {
        var faces = SystemFonts.Load();
        // Only the first face is checked: the ideograph tests rely on its glyphs, so a missing
        // font fails here with the remedy instead of as odd metrics later.
        Assert.True(faces.Count > 0 && faces[0].Path.Contains("Droid", StringComparison.Ordinal),
            "the Chinese font is missing: install fonts-droid-fallback (./test.sh does)");
        atlas = new GlyphAtlas(new TrueTypeGlyphSource(faces), initialSize: 128);
    }

    public void Dispose()
    {
        atlas.Source.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Counts the pixels more than half opaque inside the glyph's box. The uv rectangle is a
    /// fraction of the texture, so it is scaled by the current width and height; metrics fetched
    /// before the atlas grew may point at the wrong area.
    /// </summary>
    private int CoveredPixels(GlyphMetrics g)
    {
        var tex = atlas.Texture;
        var px = tex.GetPixels32();
        int n = 0;
        for (int y = (int)(g.uv.yMin * tex.height); y < (int)(g.uv.yMax * tex.height); y++)
        {
            for (int x = (int)(g.uv.xMin * tex.width); x < (int)(g.uv.xMax * tex.width); x++)
            {
                if (px[y * tex.width + x].a > 128) n++;
            }
        }
        return n;
    }

    [Theory]
    [InlineData('灰', 0.9f, 1.1f)]
    [InlineData('林', 0.9f, 1.1f)]
    [InlineData('A', 0.4f, 0.8f)]
    [InlineData('g', 0.35f, 0.7f)]
    public void GlyphsAreRasterisedIntoTheAtlasWithRealMetrics(char c, float minAdvance, float maxAdvance)
    {
        var g = atlas.GetGlyph(c, 32, FontStyle.Normal);

        // The bounds are fractions of the font size: an ideograph at 32 must advance between 28.8
        // and 35.2 pixels, about one full em.
        Assert.InRange(g.advance, minAdvance * 32, maxAdvance * 32);
        Assert.False(g.isEmpty);
        Assert.InRange(g.maxY, 10, 32);
        Assert.True(CoveredPixels(g) > 20, "the glyph's atlas area holds its coverage");
        if (c == 'g') Assert.True(g.minY < 0, "a descender goes below the baseline");
        if (c == 'A') Assert.InRange(g.minY, -1, 1);
    }

    [Fact]
    public void AGlyphIsMadeOncePerCharacterAndSize()
    {
        var a = atlas.GetGlyph('林', 24, FontStyle.Normal);
        int count = atlas.GlyphCount;
        // Asking for bold gives equal metrics and adds no glyph, so style does not make a separate
        // entry, while a new size does.
        Assert.Equal(a, atlas.GetGlyph('林', 24, FontStyle.Bold));
        Assert.Equal(count, atlas.GlyphCount);

        var bigger = atlas.GetGlyph('林', 48, FontStyle.Normal);
        Assert.Equal(count + 1, atlas.GlyphCount);
        // Doubling the size should about double the advance; 1.8 leaves room for rounding.
        Assert.True(bigger.advance > a.advance * 1.8f);
    }

    [Theory]
    [InlineData(' ')]
    [InlineData('\u3000')]
    public void BlanksMoveThePenWithoutABox(char c)
    {
        var g = atlas.GetGlyph(c, 32, FontStyle.Normal);
        Assert.True(g.advance > 0);
        Assert.True(g.isEmpty);
        // A line break, unlike a space, yields default metrics and so does not move the pen.
        Assert.Equal(default, atlas.GetGlyph('\n', 32, FontStyle.Normal));
    }

    [Fact]
    public void LineMetricsComeFromTheFontsVerticalMetrics()
    {
        float ascent = atlas.GetAscent(40), line = atlas.GetLineHeight(40);
        Assert.InRange(ascent, 25, 48);
        Assert.InRange(line, 40, 70);
    }

    [Fact]
    public void AFullAtlasGrowsAndTheFontsThatUseItAreRebuilt()
    {
        var font = new Font("ui", atlas);
        // The atlas has to know the font before it grows, or the revision compared below would
        // have no reason to change.
        atlas.NoteFont(font);
        int revision = font.revision;
        var first = atlas.GetGlyph('灰', 40, FontStyle.Normal);

        // A 128-pixel atlas holds a handful of 40-pixel ideographs.
        for (char c = '\u4E00'; c < '\u4E20'; c++) atlas.GetGlyph(c, 40, FontStyle.Normal);

        Assert.True(atlas.Texture.width >= 256, "the atlas doubled");
        Assert.True(font.revision > revision, "texts of the font rebuild against the new atlas");
        // Fetched again because growth may move the glyph: the advance must stay the same, and the
        // new uv area must hold its pixels.
        var again = atlas.GetGlyph('灰', 40, FontStyle.Normal);
        Assert.Equal(first.advance, again.advance);
        Assert.True(CoveredPixels(again) > 20);
    }

    /// <summary>
    /// Builds the least a metrics reader needs, with all numbers big-endian. The 12-byte header and
    /// two 16-byte records put head at 44; its 54 bytes put hhea at 98, and the file ends at 134.
    /// Checksums and table lengths stay zero.
    /// </summary>
    private static byte[] FontWith(uint version, ushort unitsPerEm, short ascent, short descent, short gap)
    {
        // A table directory with "head" and "hhea", then the two tables.
        var font = new byte[12 + 2 * 16 + 54 + 36];
        BinaryPrimitives.WriteUInt32BigEndian(font, version);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), 2);
        int head = 44, hhea = 44 + 54;
        "head"u8.CopyTo(font.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + 8), (uint)head);
        "hhea"u8.CopyTo(font.AsSpan(28));
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(28 + 8), (uint)hhea);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(head + 18), unitsPerEm);
        BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(hhea + 4), ascent);
        BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(hhea + 6), descent);
        BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(hhea + 8), gap);
        return font;
    }

    /// <summary>
    /// The refused rows each differ in one respect: a version value that is not accepted, ascent
    /// and descent both zero, or zero units per em. A negative descent is returned with its sign.
    /// </summary>
    [Theory]
    [InlineData(0x00010000u, 1000, 800, -200, 90, true)]
    [InlineData(0x4F54544Fu, 2048, 1900, -500, 0, true)]
    [InlineData(0x74746366u, 1000, 800, -200, 0, false)]
    [InlineData(0x00010000u, 1000, 0, 0, 0, false)]
    [InlineData(0x00010000u, 0, 800, -200, 0, false)]
    public void FontMetricsAreReadFromTheHeadAndHheaTables(uint version, int em, short ascent, short descent, short gap, bool ok)
    {
        bool read = TrueTypeFace.TryReadMetrics(FontWith(version, (ushort)em, ascent, descent, gap), out int e, out int a, out int d, out int g);
        Assert.Equal(ok, read);
        if (ok) Assert.Equal((em, (int)ascent, (int)descent, (int)gap), (e, a, d, g));
    }

    [Fact]
    public void ATruncatedFileHasNoMetrics()
    {
        var font = FontWith(0x00010000u, 1000, 800, -200, 0);
        // The cut at 100 bytes keeps the directory and all of head but only two bytes of hhea,
        // whose ascent starts at 102; the reader must return false rather than read past the end.
        Assert.False(TrueTypeFace.TryReadMetrics(font.AsSpan(0, 100), out _, out _, out _, out _));
        Assert.False(TrueTypeFace.TryReadMetrics([], out _, out _, out _, out _));
    }
}
