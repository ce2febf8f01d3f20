/*
 * Holds a colour as four floats, with component-wise arithmetic, conversion to and from the 8-bit
 * Color32, and parsing of hex codes and names. The arithmetic does not clamp, so sums and products
 * can leave the 0 to 1 range; only conversion to Color32 forces them back. Hex parsing goes
 * through Color32, so its results fall on steps of 1/255.
 */
using System.Globalization;

namespace Ashgrove.Engine;

/// <summary>A linear colour with components in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);

    public static Color black => new(0, 0, 0, 1);

    public static Color clear => new(0, 0, 0, 0);

    public static Color red => new(1, 0, 0, 1);

    public static Color green => new(0, 1, 0, 1);

    public static Color blue => new(0, 0, 1, 1);

    public static Color yellow => new(1, 0.92f, 0.016f, 1);

    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Limits t so the result never goes beyond either end: t = 1.5 gives y.
        t = MathEx.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Scales alpha as well: white times 0.5 is half-transparent grey.
    /// </summary>
    public static Color operator *(Color x, float f) => new(x.r * f, x.g * f, x.b * f, x.a * f);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>
    /// Rounds to the nearest step before clamping: 0.5 gives 127.5 and so 128, while 1.2 gives 306
    /// and is held at 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" (the hash is optional) or a few colour names.</summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // Callers get white when parsing fails.
        color = white;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        // Names ignore case and are tried before hex. Some differ from the static properties of
        // the same name: "green" here has half the green of Color.green, and "yellow" is exactly
        // 1, 1, 0.
        switch (s.ToLowerInvariant())
        {
            case "red": color = red; return true;
            case "green": color = new Color(0, 0.5f, 0, 1); return true;
            case "blue": color = blue; return true;
            case "white": color = white; return true;
            case "black": color = black; return true;
            case "yellow": color = new Color(1, 1, 0, 1); return true;
            case "gray" or "grey": color = gray; return true;
            case "orange": color = new Color(1, 0.647f, 0, 1); return true;
            case "cyan": color = new Color(0, 1, 1, 1); return true;
            case "magenta": color = new Color(1, 0, 1, 1); return true;
        }
        if (s[0] == '#') s = s[1..];
        if (s.Length is 3 or 4)
        {
            // Doubles each digit, so "F80" becomes "FF8800"; a fourth digit becomes the alpha
            // pair.
            s = string.Concat(s.Select(ch => new string(ch, 2)));
        }
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Without alpha digits the colour is opaque: FF8800 becomes FF8800FF, matching the byte
        // order unpacked below.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Compares exactly, without tolerance. A round trip through Color32 can break equality: 0.5
    /// comes back as 128/255, about 0.502.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.000}, {g:0.000}, {b:0.000}, {a:0.000})");
}
