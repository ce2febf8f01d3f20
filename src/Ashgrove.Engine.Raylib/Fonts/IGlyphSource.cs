namespace Ashgrove.Engine.Raylib.Fonts;

/// <summary>Where glyph bitmaps come from: a TrueType file, or Raylib's built-in font.</summary>
internal interface IGlyphSource : IDisposable
{
    /// <summary>False when the source has no glyph for the code point.</summary>
    bool TryRasterize(int codepoint, int pixelSize, out RasterGlyph glyph);

    float Ascent(int pixelSize);

    float LineHeight(int pixelSize);
}
