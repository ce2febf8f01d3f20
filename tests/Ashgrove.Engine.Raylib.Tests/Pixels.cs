/*
 * Samples, counts and compares screenshot pixels for the window tests, indexing rows from the
 * bottom so that (x, y) is at y * width + x.
 */
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Raylib.Tests;

/// <summary>Reading a screenshot in screen coordinates (origin bottom-left).</summary>
internal static class Pixels
{
    public static Color32 At(Texture2D shot, float x, float y) => shot.GetPixels32()[(int)y * shot.width + (int)x];

    /// <summary>How many pixels of the rectangle satisfy <paramref name="test"/>.</summary>
    public static int Count(Texture2D shot, Rect area, Func<Color32, bool> test)
    {
        int n = 0;
        var px = shot.GetPixels32();
        // The area is clipped to the image and its max edges are left out: xMin 10 and xMax 12
        // test columns 10 and 11.
        for (int y = Math.Max(0, (int)area.yMin); y < Math.Min(shot.height, (int)area.yMax); y++)
        {
            for (int x = Math.Max(0, (int)area.xMin); x < Math.Min(shot.width, (int)area.xMax); x++)
            {
                if (test(px[y * shot.width + x])) n++;
            }
        }
        return n;
    }

    public static bool Near(Color32 c, Color expected, int tolerance = 24)
    {
        // Converted to bytes first, so the tolerance is in steps of 255; alpha is not compared.
        Color32 e = expected;
        return Math.Abs(c.r - e.r) <= tolerance && Math.Abs(c.g - e.g) <= tolerance && Math.Abs(c.b - e.b) <= tolerance;
    }
}
