namespace Ashgrove.Engine.UI;

/// <summary>
/// One glyph at one pixel size: how far the pen moves, the glyph's box relative to the pen on
/// the baseline (y up), and where it lies in the font's atlas (texture coordinates).
/// </summary>
public readonly record struct GlyphMetrics(float advance, float minX, float minY, float maxX, float maxY, Rect uv)
{
    public bool isEmpty => maxX <= minX || maxY <= minY;
}
