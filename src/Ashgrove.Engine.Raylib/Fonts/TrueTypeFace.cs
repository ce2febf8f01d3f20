using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ashgrove.Engine.Raylib.Fonts;

/// <summary>
/// A TrueType file kept in pinned memory, with its em size from the "head" table, its vertical
/// metrics from the "hhea" table, and glyphs rasterised on demand by Raylib (stb_truetype). A
/// pixel size is the size of the em square, as font sizes are everywhere else; Raylib scales by
/// ascent minus descent, so it is asked for the size that gives the same scale.
/// </summary>
internal sealed unsafe class TrueTypeFace : IDisposable
{
    private readonly byte[] data;
    private readonly GCHandle pin;

    private TrueTypeFace(string path, byte[] data, int unitsPerEm, int ascent, int descent, int lineGap)
    {
        UnitsPerEm = unitsPerEm;
        Path = path;
        this.data = data;
        pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        UnitsAscent = ascent;
        UnitsDescent = descent;
        UnitsLineGap = lineGap;
    }

    public string Path { get; }

    public int UnitsPerEm { get; }

    public int UnitsAscent { get; }

    /// <summary>Negative: below the baseline.</summary>
    public int UnitsDescent { get; }

    public int UnitsLineGap { get; }

    /// <summary>Reads the file; null when it is not a TrueType or OpenType font with an "hhea" table.</summary>
    public static TrueTypeFace? Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return TryReadMetrics(bytes, out int em, out int a, out int d, out int g) ? new TrueTypeFace(path, bytes, em, a, d, g) : null;
    }

    /// <summary>Units per em ("head") and ascender, descender and line gap ("hhea") of a single-font file.</summary>
    internal static bool TryReadMetrics(ReadOnlySpan<byte> font, out int unitsPerEm, out int ascent, out int descent, out int lineGap)
    {
        unitsPerEm = ascent = descent = lineGap = 0;
        if (font.Length < 12) return false;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) return false;
        var head = Table(font, "head"u8, 20);
        var hhea = Table(font, "hhea"u8, 10);
        if (head.IsEmpty || hhea.IsEmpty) return false;
        unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        return unitsPerEm > 0 && ascent - descent > 0;
    }

    // The table with that tag, when the file holds at least minLength bytes of it; empty otherwise.
    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, ReadOnlySpan<byte> tag, int minLength)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > font.Length) return default;
            if (!font.Slice(rec, 4).SequenceEqual(tag)) continue;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(font[(rec + 8)..]);
            if (offset + minLength > font.Length) return default;
            return font[(int)offset..];
        }
        return default;
    }

    /// <summary>The size Raylib is asked for so that the em square is <paramref name="pixelSize"/> pixels.</summary>
    public int RasterSize(int pixelSize) => Math.Max(1, (int)MathF.Round((float)pixelSize * (UnitsAscent - UnitsDescent) / UnitsPerEm));

    public float Scale(int pixelSize) => (float)RasterSize(pixelSize) / (UnitsAscent - UnitsDescent);

    /// <summary>The ascent in whole pixels, as Raylib rounds it when it places glyph bitmaps.</summary>
    public int AscentPixels(int pixelSize) => (int)(UnitsAscent * Scale(pixelSize));

    public float LineHeight(int pixelSize) => (UnitsAscent - UnitsDescent + UnitsLineGap) * Scale(pixelSize);

    /// <summary>
    /// Rasterises one code point. False when the font has no glyph for it: Raylib then returns
    /// no bitmap and no advance.
    /// </summary>
    public bool TryRasterize(int codepoint, int pixelSize, out RasterGlyph glyph)
    {
        glyph = default;
        if (pixelSize <= 0) return false;
        int cp = codepoint;
        var info = Rl.LoadFontData((byte*)pin.AddrOfPinnedObject(), data.Length, RasterSize(pixelSize), &cp, 1, FontType.Default);
        if (info == null) return false;
        try
        {
            var g = info[0];
            var img = g.Image;
            bool hasBitmap = img.Data != null && img.Width > 0 && img.Height > 0;
            if (!hasBitmap && g.AdvanceX <= 0) return false;
            byte[]? coverage = null;
            if (hasBitmap && codepoint != ' ')
            {
                coverage = new byte[img.Width * img.Height];
                new ReadOnlySpan<byte>(img.Data, coverage.Length).CopyTo(coverage);
            }
            int top = AscentPixels(pixelSize) - g.OffsetY;
            glyph = coverage is null
                ? new RasterGlyph(0, 0, null, g.AdvanceX, 0, 0)
                : new RasterGlyph(img.Width, img.Height, coverage, g.AdvanceX, g.OffsetX, top);
            return true;
        }
        finally
        {
            Rl.UnloadFontData(info, 1);
        }
    }

    public void Dispose()
    {
        if (pin.IsAllocated) pin.Free();
    }
}
