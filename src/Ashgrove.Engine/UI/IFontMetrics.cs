namespace Ashgrove.Engine.UI;

/// <summary>
/// Glyph measurements of a font in pixels at a pixel size. The window backend plugs in real glyph
/// metrics (and fills the font's atlas); headless runs use <see cref="HeadlessFontMetrics"/>.
/// </summary>
public interface IFontMetrics
{
    GlyphMetrics GetGlyph(char c, int size, FontStyle style);

    /// <summary>Distance between the baselines of two lines.</summary>
    float GetLineHeight(int size);

    /// <summary>Distance from the top of a line to its baseline.</summary>
    float GetAscent(int size);
}
