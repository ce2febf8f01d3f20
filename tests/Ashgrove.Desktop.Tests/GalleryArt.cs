using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The widget gallery's pictures, drawn in code so that they are ours and can be made again:
/// a gold coin shown inline in rich text, a card face and a gem for the grid. The bytes depend
/// only on this code. <see cref="GalleryArtTests"/> checks the files under content/assets/gallery
/// against it and rewrites them when ASHGROVE_WRITE_GALLERY_ART=1.
/// </summary>
internal static class GalleryArt
{
    /// <summary>The coin's face colour; the window test looks for it where the inline picture is drawn.</summary>
    public static readonly Color32 CoinGold = new(250, 190, 40, 255);

    public static IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        yield return ("gallery/coin.png", Png(64, 64, Coin));
        yield return ("gallery/card.png", Png(64, 64, Card));
        yield return ("gallery/gem.png", Png(48, 48, Gem));
    }

    private static byte[] Png(int w, int h, Func<float, float, Color32> pixel)
    {
        var texture = new Texture2D(w, h);
        var pixels = texture.GetPixels32();
        for (int y = 0; y < h; y++)
        {
            // Rows are bottom-up; the functions get u, v in -1..1 with v up.
            for (int x = 0; x < w; x++) pixels[y * w + x] = pixel((x + 0.5f) / w * 2 - 1, (y + 0.5f) / h * 2 - 1);
        }
        return PngCodec.Encode(texture);
    }

    private static Color32 Coin(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r > 1f) return new Color32(0, 0, 0, 0);
        if (r > 0.86f) return new Color32(170, 110, 20, 255);
        // A raised ring inside the face and a bright spot up left, flat gold elsewhere.
        if (r > 0.62f && r < 0.7f) return new Color32(200, 140, 25, 255);
        float d = (u + 0.35f) * (u + 0.35f) + (v - 0.35f) * (v - 0.35f);
        if (d < 0.03f) return new Color32(255, 240, 170, 255);
        return CoinGold;
    }

    private static Color32 Card(float u, float v)
    {
        // A light frame around a face that darkens from top to bottom; tinted by the image colour.
        if (MathF.Abs(u) > 0.94f || MathF.Abs(v) > 0.94f) return new Color32(255, 255, 255, 255);
        byte k = (byte)(215 + 30 * (v + 1) / 2);
        return new Color32(k, k, k, 255);
    }

    private static Color32 Gem(float u, float v)
    {
        float d = MathF.Abs(u) + MathF.Abs(v);
        if (d > 0.9f) return new Color32(0, 0, 0, 0);
        // Four facets of the diamond, lit from the top left.
        if (u < 0 && v > 0) return new Color32(150, 235, 255, 255);
        if (u >= 0 && v > 0) return new Color32(80, 190, 240, 255);
        if (u < 0) return new Color32(40, 140, 210, 255);
        return new Color32(20, 95, 170, 255);
    }
}
