namespace Ashgrove.Engine.Assets;

/// <summary>
/// An image in memory as RGBA32 pixels, rows from the bottom up (pixel (0, 0) is the lower left).
/// Decoding happens on any thread; uploading to the GPU is the window backend's job, on the main thread.
/// </summary>
public sealed class Texture2D : Texture
{
    private int w;
    private int h;
    private Color32[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        w = width;
        h = height;
        pixels = new Color32[width * height];
    }

    public Texture2D(int width, int height, Color32[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        w = width;
        h = height;
        this.pixels = pixels;
    }

    public override int width => w;

    public override int height => h;

    public Color32[] GetPixels32() => pixels;

    public Color GetPixel(int x, int y) => pixels[Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)];

    public void SetPixel(int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= w || y >= h) return;
        pixels[y * w + x] = c;
    }

    public void SetPixels32(Color32[] newPixels)
    {
        if (newPixels.Length != w * h) throw new ArgumentException("pixel count does not match the size", nameof(newPixels));
        pixels = newPixels;
    }

    public void Reinitialize(int width, int height)
    {
        w = width;
        h = height;
        pixels = new Color32[width * height];
        revision++;
    }

    /// <summary>Marks the pixels changed so that the backend uploads them again.</summary>
    public void Apply() => revision++;

    public static Texture2D whiteTexture { get; } = Solid(new Color32(255, 255, 255, 255));

    private static Texture2D Solid(Color32 c)
    {
        var t = new Texture2D(4, 4) { name = "white" };
        Array.Fill(t.pixels, c);
        return t;
    }
}
