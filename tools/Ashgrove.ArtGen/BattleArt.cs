using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.ArtGen;

/// <summary>
/// The battle's textures: ground, road, a soft particle dot, the spin wheel and its pointer, and
/// the grounds of the game's other maps (dry canyon grass, the ford's lush meadow, the ridge's heath).
/// </summary>
internal static class BattleArt
{
    public static IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        yield return ("battle/textures/grass.png", Png(64, 64, Grass));
        yield return ("battle/textures/road.png", Png(32, 32, Road));
        yield return ("battle/textures/dot.png", Png(32, 32, Dot));
        yield return ("battle/textures/wheel.png", Png(256, 256, Wheel));
        yield return ("battle/textures/pointer.png", Png(32, 64, Pointer));
        yield return ("game/textures/dry_grass.png", Png(64, 64, Tufts(new Noise(41), (150, 150, 70), (190, 165, 100), 0.18f)));
        yield return ("game/textures/lush_grass.png", Png(64, 64, Tufts(new Noise(53), (50, 135, 60), (210, 220, 120), 0.03f)));
        yield return ("game/textures/heath.png", Png(64, 64, Tufts(new Noise(67), (95, 120, 65), (135, 130, 120), 0.12f)));
    }

    // Ground of one colour with sparse darker blades and a share of spots of another colour
    // (sand, flowers, stones).
    private static Func<int, int, int, int, Color32> Tufts(Noise noise, (int R, int G, int B) ground, (int R, int G, int B) spot, float spots) =>
        (x, y, w, h) =>
        {
            float n = noise.Next();
            if (n < spots)
            {
                float s = 0.9f + 0.1f * noise.Next();
                return new Color32((byte)(spot.R * s), (byte)(spot.G * s), (byte)(spot.B * s), 255);
            }
            float k = n > 0.92f ? 0.72f : 0.9f + 0.1f * noise.Next();
            return new Color32((byte)(ground.R * k), (byte)(ground.G * k), (byte)(ground.B * k), 255);
        };

    private static byte[] Png(int w, int h, Func<int, int, int, int, Color32> pixel)
    {
        var texture = new Texture2D(w, h);
        var pixels = texture.GetPixels32();
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) pixels[y * w + x] = pixel(x, y, w, h);
        }
        return PngCodec.Encode(texture);
    }

    private static readonly Noise GrassNoise = new(17);

    private static Color32 Grass(int x, int y, int w, int h)
    {
        float n = GrassNoise.Next();
        // Sparse darker blades over a mid green.
        float k = n > 0.92f ? 0.72f : 0.9f + 0.1f * n;
        return new Color32((byte)(70 * k), (byte)(140 * k), (byte)(60 * k), 255);
    }

    private static readonly Noise RoadNoise = new(29);

    private static Color32 Road(int x, int y, int w, int h)
    {
        float k = 0.88f + 0.12f * RoadNoise.Next();
        return new Color32((byte)(196 * k), (byte)(164 * k), (byte)(112 * k), 255);
    }

    private static Color32 Dot(int x, int y, int w, int h)
    {
        float dx = (x + 0.5f) / w * 2 - 1, dy = (y + 0.5f) / h * 2 - 1;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float a = Math.Clamp(1f - r, 0f, 1f);
        return new Color32(255, 255, 255, (byte)(255 * a * a));
    }

    // Twelve sectors of 30 degrees in alternating warm colours, a rim and a hub.
    private static readonly Color32[] Sectors =
    [
        new(230, 80, 70, 255), new(245, 190, 60, 255), new(90, 170, 230, 255), new(120, 200, 110, 255),
    ];

    private static Color32 Wheel(int x, int y, int w, int h)
    {
        float dx = (x + 0.5f) - w / 2f, dy = (y + 0.5f) - h / 2f;
        float r = MathF.Sqrt(dx * dx + dy * dy) / (w / 2f);
        if (r > 1f) return new Color32(0, 0, 0, 0);
        if (r > 0.94f) return new Color32(60, 40, 30, 255);
        if (r < 0.14f) return new Color32(250, 240, 220, 255);
        float angle = MathF.Atan2(dy, dx) * 180f / MathF.PI;
        if (angle < 0) angle += 360f;
        int sector = (int)(angle / 30f) % 12;
        // Thin dark spokes between sectors.
        float within = angle - sector * 30f;
        if (within < 1.2f || within > 28.8f) return new Color32(60, 40, 30, 255);
        return Sectors[sector % Sectors.Length];
    }

    private static Color32 Pointer(int x, int y, int w, int h)
    {
        // A triangle pointing up (rows are bottom-up), wide at the bottom.
        float t = (float)y / h;
        float half = (1f - t) * w / 2f;
        float dx = MathF.Abs(x + 0.5f - w / 2f);
        return dx <= half ? new Color32(250, 250, 250, 255) : new Color32(0, 0, 0, 0);
    }
}
