using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The battle demo scene run by the built program in a window for 120 frames: the picture shows
/// the map, the towers, the walkers, a beam and the effects, and the script ran without errors.
/// </summary>
public class BattleDemoScreenshotTests
{
    // Colour classes of the demo's content, loose enough for lighting and blending.
    private static bool Grass(Color32 c) => c.g > c.r + 30 && c.g > c.b + 30 && c.g > 70;

    private static bool Road(Color32 c) => c.r > 140 && c.g > 110 && c.b < 140 && c.r > c.b + 45 && c.r - c.g < 60;

    private static bool Stone(Color32 c) => c.r is > 80 and < 215 && Math.Abs(c.r - c.g) < 14 && Math.Abs(c.g - c.b) < 18;

    private static bool Creep(Color32 c) => c.r > 140 && c.g < 100 && c.b < 100;

    private static bool Beam(Color32 c) => c.b > 200 && c.g > 170 && c.r < 190;

    private static bool Portal(Color32 c) => c.b > 170 && c.r > 110 && c.g < 150;

    [WindowFact]
    public void TheDemoShowsMapTowersWalkersABeamAndEffects()
    {
        using var desktop = new DesktopProcess();
        var shotPath = Path.Combine(desktop.DataDir, "battle.png");
        var (code, output) = desktop.Run("--scene", "BattleDemo", "--frames", "120", "--screenshot", shotPath);
        Assert.True(code == 0, output + desktop.LogText);

        var log = desktop.LogText;
        Assert.Contains("battle_demo: 5 towers on BattleDemo", log);
        Assert.DoesNotContain(" E ", log);

        var shot = PngCodec.Decode(File.ReadAllBytes(shotPath));
        var px = shot.GetPixels32();
        int total = px.Length;
        int Count(Func<Color32, bool> test) => px.Count(test);

        // The ground fills most of the picture, with the roads of both ground paths on it.
        Assert.True(Count(Grass) > total * 0.4, $"grass pixels: {Count(Grass)} of {total}");
        Assert.True(Count(Road) > total * 0.04, $"road pixels: {Count(Road)}");
        // Five stone tower bases.
        Assert.True(Count(Stone) > 2000, $"stone pixels: {Count(Stone)}");
        // Walkers are out on the paths.
        Assert.True(Count(Creep) > 300, $"walker pixels: {Count(Creep)}");
        // The beam tower fires from the start at walkers leaving the branch's spawn: a long cyan line.
        var beam = Box(shot, Beam);
        Assert.True(beam.Count > 150 && beam.Diagonal > 60, $"beam pixels: {beam.Count}, extent {beam.Diagonal:0}");
        // The looping portals at the spawns and at both ends of the hidden jump.
        Assert.True(Count(Portal) > 1500, $"portal pixels: {Count(Portal)}");
        // The spin wheel in the lower right corner (rows run bottom-up): its warm sectors.
        int wheel = 0;
        for (int y = 0; y < shot.height / 3; y++)
        {
            for (int x = shot.width * 3 / 4; x < shot.width; x++)
            {
                var c = px[y * shot.width + x];
                if (c.r > 200 && c.g > 150 && c.b < 100) wheel++;
            }
        }
        Assert.True(wheel > 500, $"wheel pixels: {wheel}");
    }

    private static (int Count, double Diagonal) Box(Texture2D shot, Func<Color32, bool> test)
    {
        var px = shot.GetPixels32();
        int n = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < shot.height; y++)
        {
            for (int x = 0; x < shot.width; x++)
            {
                if (!test(px[y * shot.width + x])) continue;
                n++;
                x0 = Math.Min(x0, x);
                y0 = Math.Min(y0, y);
                x1 = Math.Max(x1, x);
                y1 = Math.Max(y1, y);
            }
        }
        return n == 0 ? (0, 0) : (n, Math.Sqrt((double)(x1 - x0) * (x1 - x0) + (double)(y1 - y0) * (y1 - y0)));
    }
}
