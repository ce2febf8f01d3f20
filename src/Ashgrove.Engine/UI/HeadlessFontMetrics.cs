namespace Ashgrove.Engine.UI;

/// <summary>
/// Deterministic metrics for runs without a window: every Latin (and other non-CJK) character
/// advances 0.6 × size and every CJK character 1.0 × size; glyph boxes span the advance from
/// 0.2 × size below the baseline to 0.8 × size above it; lines are 1.2 × size apart with the
/// baseline 1.0 × size below the line's top. Blanks and control characters have no box.
/// </summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public static readonly HeadlessFontMetrics Instance = new();

    public GlyphMetrics GetGlyph(char c, int size, FontStyle style)
    {
        float advance = (IsWide(c) ? 1.0f : 0.6f) * size;
        if (char.IsWhiteSpace(c) || char.IsControl(c)) return new GlyphMetrics(char.IsControl(c) ? 0 : advance, 0, 0, 0, 0, default);
        return new GlyphMetrics(advance, 0, -0.2f * size, advance, 0.8f * size, default);
    }

    public float GetLineHeight(int size) => 1.2f * size;

    public float GetAscent(int size) => size;

    /// <summary>CJK ideographs, kana, hangul and full-width forms.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u11FF'
        or >= '\u2E80' and <= '\u9FFF'
        or >= '\uAC00' and <= '\uD7AF'
        or >= '\uF900' and <= '\uFAFF'
        or >= '\uFE30' and <= '\uFE4F'
        or >= '\uFF00' and <= '\uFF60'
        or >= '\uFFE0' and <= '\uFFE6';
}
