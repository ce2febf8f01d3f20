namespace Ashgrove.Engine.Raylib.Fonts;

/// <summary>
/// One rasterised glyph: coverage rows from the top, the pen advance, and where the bitmap
/// sits relative to the pen on the baseline (left edge, and top edge above the baseline).
/// </summary>
internal readonly record struct RasterGlyph(int width, int height, byte[]? coverage, float advance, int left, int top);
