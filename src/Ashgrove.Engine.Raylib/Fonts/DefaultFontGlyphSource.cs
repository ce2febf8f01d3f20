/*
 * Serves glyphs from Raylib's default font by nearest-pixel sampling. TryRasterize looks up the
 * code point, scales its image by pixelSize over the font's base size, and places its top against
 * the same Ascent that text layout reads. GlyphAtlas caches each result by character and size, so
 * the linear search and the copy don't run for every letter drawn.
 */
using Raylib_cs;

namespace Ashgrove.Engine.Raylib.Fonts;

/// <summary>
/// Raylib's built-in bitmap font (Latin only), for systems without a TrueType font: glyph
/// bitmaps scaled to the asked size by whole pixels, one base pixel of spacing between letters.
/// Needs the window (the font is made with the GL context).
/// </summary>
internal sealed unsafe class DefaultFontGlyphSource : IGlyphSource
{
    private readonly Raylib_cs.Font font = Rl.GetFontDefault();

    public bool TryRasterize(int codepoint, int pixelSize, out RasterGlyph glyph)
    {
        glyph = default;
        if (font.GlyphCount <= 0 || font.Glyphs == null || pixelSize <= 0) return false;
        int index = -1;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value == codepoint)
            {
                index = i;
                break;
            }
        }
        if (index < 0) return false;
        var g = font.Glyphs[index];
        var rec = font.Recs[index];
        float scale = (float)pixelSize / font.BaseSize;
        // A zero AdvanceX falls back to the glyph's width in the font texture. With base size 10
        // and pixelSize 20, a width of 5 gives (5 + 1) * 2 = 12.
        float advance = ((g.AdvanceX > 0 ? g.AdvanceX : rec.Width) + 1) * scale;
        var img = g.Image;
        // A blank still succeeds with its real advance; on false, GlyphAtlas would put its own
        // estimate in place of it.
        if (codepoint == ' ' || img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            glyph = new RasterGlyph(0, 0, null, advance, 0, 0);
            return true;
        }
        int w = Math.Max(1, (int)MathF.Round(img.Width * scale));
        int h = Math.Max(1, (int)MathF.Round(img.Height * scale));
        var coverage = new byte[w * h];
        int stride = img.Format switch
        {
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 1,
        };
        var src = (byte*)img.Data;
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Min(img.Height - 1, (int)(y / scale));
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Min(img.Width - 1, (int)(x / scale));
                // Alpha is the last byte of a pixel: offset 3 of 4, 1 of 2, or the only byte.
                coverage[y * w + x] = src[(sy * img.Width + sx) * stride + stride - 1];
            }
        }
        glyph = new RasterGlyph(w, h, coverage, advance, (int)(g.OffsetX * scale), (int)Ascent(pixelSize) - (int)(g.OffsetY * scale));
        return true;
    }

    public float Ascent(int pixelSize) => MathF.Round(pixelSize * 0.8f);

    public float LineHeight(int pixelSize) => pixelSize * 1.2f;

    /// <summary>
    /// Nothing to free: the default font belongs to Raylib, which unloads it with the window.
    /// </summary>
    public void Dispose()
    {
    }
}
