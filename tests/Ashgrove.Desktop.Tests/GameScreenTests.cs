/*
 * Each test runs the desktop program through GameRun.Window, which returns the last frame as a
 * texture, and then asks Share how much of a fixed rectangle passes a colour predicate. The
 * predicates are loose and overlap, so an element is recognised by its place, its colour and a
 * minimum share together. Log lines confirm that the expected scene was running.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The game in a 1280 x 720 window on a virtual X screen: the last frame is checked for a few
/// elements by the share of matching pixels in the regions where they are drawn.
/// </summary>
public class GameScreenTests
{
    /// <summary>
    /// Marks a test that needs the virtual screen; where that is missing, the test is reported as
    /// skipped with the reason.
    /// </summary>
    private sealed class WindowFactAttribute : FactAttribute
    {
        public WindowFactAttribute()
        {
            if (GameRun.WindowUnavailable is { } reason) Skip = reason;
        }
    }

    // Share of pixels in the region (x, y from the top-left, as on screen) that match.
    internal static double Share(Texture2D shot, int x, int y, int w, int h, Func<Color32, bool> match)
    {
        var pixels = shot.GetPixels32();
        int hits = 0;
        // In a 1280 x 720 shot, the point (400, 5) is read at index (719 - 5) * 1280 + 400 =
        // 914320. The rectangle must lie inside the picture: a column past the right edge would
        // silently read from a neighbouring row.
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                // Rows are stored bottom-up.
                if (match(pixels[(shot.height - 1 - j) * shot.width + i])) hits++;
            }
        }
        return (double)hits / (w * h);
    }

    /// <summary>
    /// A colour can pass several of these tests: (220, 150, 50) counts as Orange, Gold, Road and
    /// Roof.
    /// </summary>
    private static bool Orange(Color32 c) => c.r > 200 && c.g is > 110 and < 200 && c.b < 100;
    private static bool Gold(Color32 c) => c.r > 170 && c.g > 120 && c.b < 90 && c.r > c.b + 100;
    private static bool Sky(Color32 c) => c.b > 170 && c.b > c.r + 40;
    private static bool Dark(Color32 c) => c.r < 70 && c.g < 70 && c.b < 90;
    /// <summary>
    /// Compares the channels with each other instead of with fixed levels, so light and dark greens
    /// both count.
    /// </summary>
    private static bool Grass(Color32 c) => c.g > c.r + 25 && c.g > c.b + 25;
    private static bool Road(Color32 c) => c.r > 140 && c.r > c.g && c.g > c.b + 20;
    private static bool Roof(Color32 c) => c.r > 130 && c.r > c.g + 60 && c.r > c.b + 60;
    private static bool Light(Color32 c) => c.r > 200 && c.g > 200 && c.b > 180;

    [WindowFact]
    public void TheMenuShowsTitleSkyButtonsAndPurse()
    {
        using var run = new GameRun();
        var shot = run.Window("GameDevMenu", 20);
        // Checked first, because the rectangles below are pixel positions for this size only.
        Assert.Equal((1280, 720), (shot.width, shot.height));
        Assert.Contains(run.GameLines, l => l.StartsWith("game: menu open (zh)", StringComparison.Ordinal));

        Assert.True(Share(shot, 400, 5, 480, 40, Sky) > 0.9, "sky at the top");
        Assert.True(Share(shot, 90, 275, 290, 50, Orange) > 0.6, "the orange start button");
        Assert.True(Share(shot, 1060, 42, 28, 28, Gold) > 0.5, "the coin in the purse");
        Assert.True(Share(shot, 1045, 30, 200, 50, Dark) > 0.4, "the purse's dark panel");
        // The title's glyphs: light strokes over the sky.
        double title = Share(shot, 60, 50, 300, 80, c => c.r > 220 && c.g > 210);
        // Bounded on both sides: a region without strokes falls near 0, and one filled with a
        // light colour comes near 1.
        Assert.True(title is > 0.1 and < 0.7, $"title strokes {title:0.00}");
    }

    [WindowFact]
    public void ABattleShowsTheFieldRoadsCastleAndControls()
    {
        using var run = new GameRun();
        var shot = run.Window("GameDevLevel1", 90);
        Assert.Contains(run.GameLines, l => l.StartsWith("game: battle start level 1", StringComparison.Ordinal));

        // Either colour counts, as the bar holds a gold coin on a dark panel. Of 160 * 56 = 8960
        // pixels, more than 7168 must match.
        Assert.True(Share(shot, 20, 16, 160, 56, c => Dark(c) || Gold(c)) > 0.8, "the top bar with the purse");
        Assert.True(Share(shot, 1130, 20, 120, 50, Light) > 0.6, "the pause button");
        Assert.True(Share(shot, 0, 80, 1280, 560, Grass) > 0.35, "grass over much of the field");
        Assert.True(Share(shot, 420, 360, 120, 36, Road) > 0.4, "the road through the middle");
        Assert.True(Share(shot, 1040, 300, 200, 140, Roof) > 0.1, "the castle's red roofs");
        Assert.True(Share(shot, 300, 625, 680, 70, Dark) > 0.5, "the build bar at the bottom");
    }
}
