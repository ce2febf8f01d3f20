using Ashgrove.Engine.Assets;
using Ashgrove.Engine.UI;
using Raylib_cs;
using Texture2D = Ashgrove.Engine.Assets.Texture2D;
using EngineFont = Ashgrove.Engine.UI.Font;

namespace Ashgrove.Engine.Raylib.Fonts;

/// <summary>
/// Real glyph metrics for the UI, and the one atlas texture that text samples. A glyph is
/// rasterised the first time a text asks for it (per character and pixel size) and packed into
/// shelves; existing glyphs never move, so texts built earlier stay valid. When the atlas is
/// full it doubles (up to 4096 pixels square) and starts again empty, and every font seen is
/// marked changed so that its texts are rebuilt. Main thread only.
/// </summary>
internal sealed unsafe class GlyphAtlas : IFontMetrics, IDisposable
{
    private const int Padding = 1;
    private const int MaxSize = 4096;

    private readonly IGlyphSource source;
    private readonly Dictionary<long, GlyphMetrics> glyphs = new();
    private readonly List<(int Y, int Height, int X)> shelves = new();
    private readonly HashSet<EngineFont> fonts = new(ReferenceEqualityComparer.Instance);
    private int size;
    private int nextShelfY;
    private int dirtyMin = int.MaxValue;
    private int dirtyMax = -1;
    private uint gpuId;
    private int gpuSize;

    public GlyphAtlas(IGlyphSource source, int initialSize = 1024)
    {
        this.source = source;
        size = initialSize;
        Texture = NewTexture(size);
    }

    /// <summary>The atlas pixels: white, with glyph coverage in alpha; rows from the bottom up like every engine texture.</summary>
    public Texture2D Texture { get; private set; }

    public int GlyphCount => glyphs.Count;

    public IGlyphSource Source => source;

    /// <summary>The GL texture; valid after <see cref="Upload"/>.</summary>
    public uint TextureId => gpuId;

    public GlyphMetrics GetGlyph(char c, int pixelSize, FontStyle style)
    {
        long key = ((long)pixelSize << 32) | c;
        if (glyphs.TryGetValue(key, out var m)) return m;
        m = Make(c, pixelSize);
        glyphs[key] = m;
        return m;
    }

    public float GetLineHeight(int pixelSize) => source.LineHeight(pixelSize);

    public float GetAscent(int pixelSize) => source.Ascent(pixelSize);

    /// <summary>Remembers a font whose texts use this atlas, to rebuild them when the atlas starts again.</summary>
    public void NoteFont(EngineFont font) => fonts.Add(font);

    private GlyphMetrics Make(char c, int pixelSize)
    {
        if (char.IsControl(c) || char.IsSurrogate(c)) return default;
        if (!source.TryRasterize(c, pixelSize, out var g))
        {
            // No face has it: keep the pen moving like a blank of the size.
            return char.IsWhiteSpace(c) ? new GlyphMetrics(pixelSize * 0.3f, 0, 0, 0, 0, default) : new GlyphMetrics(pixelSize * 0.5f, 0, 0, 0, 0, default);
        }
        if (g.coverage is null || g.width == 0 || g.height == 0) return new GlyphMetrics(g.advance, 0, 0, 0, 0, default);
        if (!TryPlace(g.width + Padding * 2, g.height + Padding * 2, out int px, out int py))
        {
            Grow();
            if (!TryPlace(g.width + Padding * 2, g.height + Padding * 2, out px, out py)) return new GlyphMetrics(g.advance, 0, 0, 0, 0, default);
        }
        px += Padding;
        py += Padding;
        var pixels = Texture.GetPixels32();
        for (int row = 0; row < g.height; row++)
        {
            // Bitmap rows come from the top; atlas rows go up from the bottom.
            int y = py + g.height - 1 - row;
            int dst = y * size + px;
            int src = row * g.width;
            for (int x = 0; x < g.width; x++) pixels[dst + x] = new Color32(255, 255, 255, g.coverage[src + x]);
        }
        dirtyMin = Math.Min(dirtyMin, py);
        dirtyMax = Math.Max(dirtyMax, py + g.height - 1);
        float inv = 1f / size;
        var uv = new Rect(px * inv, py * inv, g.width * inv, g.height * inv);
        return new GlyphMetrics(g.advance, g.left, g.top - g.height, g.left + g.width, g.top, uv);
    }

    private bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > size || h > size) return false;
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            // A shelf takes glyphs up to its height and not much smaller, so that rows stay full.
            if (h <= s.Height && h * 4 >= s.Height * 3 && s.X + w <= size)
            {
                x = s.X;
                y = s.Y;
                shelves[i] = (s.Y, s.Height, s.X + w);
                return true;
            }
        }
        if (nextShelfY + h > size) return false;
        shelves.Add((nextShelfY, h, w));
        y = nextShelfY;
        nextShelfY += h;
        return true;
    }

    private void Grow()
    {
        if (size < MaxSize) size *= 2;
        Texture = NewTexture(size);
        glyphs.Clear();
        shelves.Clear();
        nextShelfY = 0;
        dirtyMin = 0;
        dirtyMax = size - 1;
        foreach (var f in fonts)
        {
            if (!f.IsDestroyed) f.MarkChanged();
        }
        EngineFont.GetDefault().MarkChanged();
    }

    private static Texture2D NewTexture(int size)
    {
        var pixels = new Color32[size * size];
        Array.Fill(pixels, new Color32(255, 255, 255, 0));
        return new Texture2D(size, size, pixels) { name = "Font Atlas", filterMode = FilterMode.Bilinear };
    }

    /// <summary>Sends new glyph rows to the GL texture (the whole atlas after it was made or grew).</summary>
    public void Upload()
    {
        var pixels = Texture.GetPixels32();
        fixed (Color32* p = pixels)
        {
            if (gpuId == 0 || gpuSize != size)
            {
                if (gpuId != 0) Rlgl.UnloadTexture(gpuId);
                gpuId = Rlgl.LoadTexture(p, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
                gpuSize = size;
                Rendering.TextureCache.SetParameters(gpuId, FilterMode.Bilinear, TextureWrapMode.Clamp);
            }
            else if (dirtyMax >= dirtyMin)
            {
                Rlgl.UpdateTexture(gpuId, 0, dirtyMin, size, dirtyMax - dirtyMin + 1, PixelFormat.UncompressedR8G8B8A8, p + (long)dirtyMin * size);
            }
        }
        dirtyMin = int.MaxValue;
        dirtyMax = -1;
    }

    public void Dispose()
    {
        if (gpuId != 0) Rlgl.UnloadTexture(gpuId);
        gpuId = 0;
        source.Dispose();
    }
}
