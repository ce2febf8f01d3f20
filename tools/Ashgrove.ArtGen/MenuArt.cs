/*
 * Paints two pictures into float canvases and encodes them as PNG. Draw creates a Canvas, lets
 * Hills or Castle paint on it, then copies the result into a texture's pixels for the encoder.
 * Both painters end in Canvas.Over, which blends one pixel at a time: Hills calls it directly,
 * while Castle goes through Box, Circle and Triangle, which share the distance-based Shape. Later
 * calls cover earlier ones, so the order of drawing is the depth order. Row 0 is the bottom of the
 * picture.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.ArtGen;

/// <summary>
/// The main menu's scenery at screen size: three layers of rolling hills and the castle, drawn
/// with smooth edges (each pixel's coverage from its distance to the shape) so nothing is stretched.
/// </summary>
internal static class MenuArt
{
    public static IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        yield return ("game/textures/menu_hills.png", Draw(1280, 420, Hills));
        yield return ("game/textures/menu_castle.png", Draw(320, 300, Castle));
    }

    private static byte[] Draw(int w, int h, Action<Canvas> paint)
    {
        var canvas = new Canvas(w, h);
        paint(canvas);
        var texture = new Texture2D(w, h);
        var pixels = texture.GetPixels32();
        canvas.CopyTo(pixels);
        return PngCodec.Encode(texture);
    }

    // Far to near: lighter, bluer and higher at the back.
    private static void Hills(Canvas c)
    {
        (float Base, float A1, float F1, float P1, float A2, float F2, float P2, float R, float G, float B)[] layers =
        [
            (300, 46, 1.6f, 0.3f, 20, 4.1f, 1.2f, 0.46f, 0.66f, 0.5f),
            (220, 60, 1.1f, 2.2f, 24, 3.3f, 0.4f, 0.33f, 0.6f, 0.3f),
            (120, 50, 0.8f, 4.0f, 18, 2.6f, 2.9f, 0.22f, 0.48f, 0.2f),
        ];
        // Array order is paint order, so moving an entry changes which hill hides which.
        foreach (var l in layers)
        {
            for (int x = 0; x < c.W; x++)
            {
                // The width maps to one full turn, so F1 and F2 count waves across the picture.
                float u = x / (float)c.W * MathF.PI * 2;
                float top = l.Base + l.A1 * MathF.Sin(u * l.F1 + l.P1) + l.A2 * MathF.Sin(u * l.F2 + l.P2);
                // Coverage reaches zero half a pixel above the crest, so stopping at top + 1 loses
                // nothing.
                for (int y = 0; y < c.H && y < top + 1; y++)
                {
                    // With top = 100.2, row 100 gets coverage 0.7 and row 101 gets none, which
                    // smooths the crest.
                    float cover = Math.Clamp(top - y + 0.5f, 0f, 1f);
                    // Sunlit crest, darker towards the foot.
                    float depth = Math.Clamp((top - y) / 160f, 0f, 1f);
                    // Brightness runs from 1.08 at the crest to 0.86 at 160 pixels down and
                    // beyond, with 0.08 more in the top six pixels as a bright rim.
                    float k = 1.08f - 0.22f * depth + (top - y < 6 ? 0.08f : 0f);
                    c.Over(x, y, l.R * k, l.G * k, l.B * k, cover);
                }
            }
        }
    }

    private static void Castle(Canvas c)
    {
        var wall = (0.5f, 0.47f, 0.55f);
        var shade = (0.4f, 0.37f, 0.45f);
        var roof = (0.78f, 0.27f, 0.22f);
        var dark = (0.16f, 0.12f, 0.11f);
        var glow = (1f, 0.85f, 0.42f);
        // Curtain wall with battlements between the towers.
        c.Box(160, 50, 110, 50, shade);
        // Box takes a centre and half sizes: these are 18 wide every 31 pixels, leaving gaps of
        // 13, and they start 2 below the wall's top at 100 so no seam shows.
        for (int i = 0; i < 7; i++) c.Box(66 + i * 31, 106, 9, 8, shade);
        // The keep, its battlements and a roof.
        c.Box(160, 100, 52, 100, wall);
        for (int i = 0; i < 5; i++) c.Box(118 + i * 21, 206, 7, 8, wall);
        // Drawn after the battlements, so the roof covers their upper part where they overlap it.
        c.Triangle(160, 270, 100, 208, 220, 208, roof);
        // Side towers with cone roofs.
        foreach (float x in new[] { 50f, 270f })
        {
            c.Box(x, 85, 32, 85, wall);
            c.Triangle(x, 236, x - 44, 168, x + 44, 168, roof);
            c.Box(x, 110, 7, 14, dark);
            // Smaller than the dark box beneath it, so a frame 3 wide and 4 high stays visible
            // around the light.
            c.Box(x, 110, 4, 10, glow);
        }
        // Gate arch and the lit window.
        c.Box(160, 22, 26, 22, dark);
        // Centred on the top edge of the gate box with a radius equal to its half width, so the
        // sides run straight into the arch.
        c.Circle(160, 44, 26, dark);
        c.Circle(160, 140, 15, glow);
        c.Box(160, 140, 2, 15, dark);
        // A flag on the keep.
        c.Box(160, 284, 1.5f, 16, dark);
        c.Triangle(162, 298, 162, 282, 190, 290, (0.95f, 0.8f, 0.25f));
    }

    /// <summary>Straight-alpha RGBA floats, painted back to front.</summary>
    private sealed class Canvas(int w, int h)
    {
        /// <summary>
        /// Four floats per pixel, row by row, starting at zero and so fully transparent.
        /// </summary>
        private readonly float[] px = new float[w * h * 4];

        public int W => w;
        public int H => h;

        public void Over(int x, int y, float r, float g, float b, float a)
        {
            // Points outside the canvas are dropped here, so painters may pass them without
            // corrupting a neighbouring row.
            if (a <= 0 || x < 0 || y < 0 || x >= w || y >= h) return;
            int i = (y * w + x) * 4;
            // Source-over blending; dividing by oa keeps the colour free of its alpha. Half
            // coverage over an empty pixel stores the full colour with alpha 0.5, while over an
            // opaque one it stores the average with alpha 1.
            float da = px[i + 3], oa = a + da * (1 - a);
            if (oa <= 0) return;
            px[i] = (r * a + px[i] * da * (1 - a)) / oa;
            px[i + 1] = (g * a + px[i + 1] * da * (1 - a)) / oa;
            px[i + 2] = (b * a + px[i + 2] * da * (1 - a)) / oa;
            px[i + 3] = oa;
        }

        // Fills by coverage from a signed distance (negative inside), over the shape's bounds.
        private void Shape(float x0, float y0, float x1, float y1, (float R, float G, float B) col, Func<float, float, float> distance)
        {
            // The bounds are widened because soft edges reach half a pixel past the shape and the
            // casts drop fractions.
            for (int y = Math.Max(0, (int)y0 - 2); y < Math.Min(h, (int)y1 + 3); y++)
            {
                for (int x = Math.Max(0, (int)x0 - 2); x < Math.Min(w, (int)x1 + 3); x++)
                {
                    // Measured at the pixel's centre: d = 0 gives half coverage, -0.5 or less
                    // gives full and 0.5 or more gives none.
                    float d = distance(x + 0.5f, y + 0.5f);
                    Over(x, y, col.R, col.G, col.B, Math.Clamp(0.5f - d, 0f, 1f));
                }
            }
        }

        public void Box(float cx, float cy, float hw, float hh, (float, float, float) col) =>
            Shape(cx - hw, cy - hh, cx + hw, cy + hh, col, (x, y) =>
            {
                float dx = MathF.Abs(x - cx) - hw, dy = MathF.Abs(y - cy) - hh;
                // Inside, the nearest side decides; outside, the distance is Euclidean, so 3 past
                // one side and 4 past the other gives 5, which softens corners evenly.
                return MathF.Max(dx, dy) < 0 ? MathF.Max(dx, dy) : MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0));
            });

        public void Circle(float cx, float cy, float r, (float, float, float) col) =>
            Shape(cx - r, cy - r, cx + r, cy + r, col, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r);

        // The largest distance past the three edges (close enough to true near the edges).
        public void Triangle(float ax, float ay, float bx, float by, float qx, float qy, (float, float, float) col) =>
            Shape(MathF.Min(ax, MathF.Min(bx, qx)), MathF.Min(ay, MathF.Min(by, qy)), MathF.Max(ax, MathF.Max(bx, qx)), MathF.Max(ay, MathF.Max(by, qy)), col, (x, y) =>
            {
                // The cross product tells which way the corners wind, so callers may list them in
                // either order.
                float sign = (bx - ax) * (qy - ay) - (by - ay) * (qx - ax) > 0 ? 1 : -1;
                return MathF.Max(Edge(ax, ay, bx, by, x, y, sign), MathF.Max(Edge(bx, by, qx, qy, x, y, sign), Edge(qx, qy, ax, ay, x, y, sign)));
            });

        private static float Edge(float x0, float y0, float x1, float y1, float x, float y, float sign)
        {
            float ex = x1 - x0, ey = y1 - y0, len = MathF.Sqrt(ex * ex + ey * ey);
            // A cross product over the edge's length is the perpendicular distance, negative on
            // the inner side. The two ends must differ, or the length is zero.
            return -sign * (ex * (y - y0) - ey * (x - x0)) / len;
        }

        public void CopyTo(Color32[] pixels)
        {
            for (int i = 0; i < w * h; i++)
            {
                pixels[i] = new Color32(Byte(px[i * 4]), Byte(px[i * 4 + 1]), Byte(px[i * 4 + 2]), Byte(px[i * 4 + 3]));
            }
        }

        /// <summary>
        /// Rounds, then clamps before the cast, so values above 1 become 255 instead of wrapping.
        /// </summary>
        private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
    }
}
