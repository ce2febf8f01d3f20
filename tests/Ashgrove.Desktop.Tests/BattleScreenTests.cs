using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The battle's build phase and a chosen tower in a 1280 x 720 window: the last frame is checked
/// region by region (x, y from the top-left, as on screen).
/// </summary>
public class BattleScreenTests
{
    private static double Share(Texture2D shot, int x, int y, int w, int h, Func<Color32, bool> match) =>
        GameScreenTests.Share(shot, x, y, w, h, match);

    private static bool Dark(Color32 c) => c.r < 70 && c.g < 70 && c.b < 90;
    private static bool Orange(Color32 c) => c.r > 200 && c.g is > 110 and < 200 && c.b < 100;
    private static bool White(Color32 c) => c.r > 200 && c.g > 200 && c.b > 200;
    private static bool Walker(Color32 c) => c.g > 150 && c.g > c.r + 40 && c.g > c.b + 40;
    private static bool Grass(Color32 c) => c.g > c.r + 40 && c.b < c.r;
    private static bool TintedGrass(Color32 c) => c.g > c.r + 40 && c.b > c.r + 8;
    private static bool Rim(Color32 c) => c.g > 200 && c.b > 200 && c.r < 190;
    private static bool Gold(Color32 c) => c.r > 170 && c.g > 130 && c.b < 100;
    private static bool Red(Color32 c) => c.r > 170 && c.r > c.g + 60 && c.r > c.b + 60;
    private static bool Blue(Color32 c) => c.b > c.r + 30 && c.b > 80;

    [GameWindowFact]
    public void TheBuildPhaseShowsTheCountdownStartNowAndTheNextWavesKinds()
    {
        using var run = new GameRun();
        var shot = run.Window("GameDevLevel1", 90);
        Assert.Contains(run.GameLines, l => l.StartsWith("game: build phase ", StringComparison.Ordinal));
        Assert.DoesNotContain(run.GameLines, l => l.StartsWith("game: wave 1/", StringComparison.Ordinal));

        // The panel in the top row: dark, with the countdown's light glyphs on the left, the
        // orange start-now button on the right and the walkers' green chip below the countdown.
        Assert.True(Share(shot, 470, 16, 488, 56, c => Dark(c) || White(c) || Walker(c) || Orange(c)) > 0.85, "the wave panel");
        double glyphs = Share(shot, 478, 18, 240, 26, White);
        Assert.True(glyphs is > 0.05 and < 0.6, $"countdown glyphs {glyphs:0.00}");
        Assert.True(Share(shot, 806, 22, 144, 44, Orange) > 0.5, "the start-now button");
        Assert.True(Share(shot, 478, 48, 90, 22, Walker) > 0.04, "the walkers chip");
        // Nothing chosen yet: the hint bar at the bottom.
        Assert.True(Share(shot, 300, 625, 680, 70, c => Dark(c) || White(c)) > 0.8, "the hint bar");
    }

    [GameWindowFact]
    public void AChosenTowerShowsItsRangeLevelAndFiguresWithUpgradeAndSell()
    {
        using var run = new GameRun();
        var shot = run.Window("GameDevTowerChosen", 90);
        Assert.Contains("game: tower arrow on pad 4 upgraded to level 2, coins 130", run.GameLines);

        // The range: a bright rim at its left and right edges and a light tint over the grass inside,
        // none outside.
        Assert.True(Share(shot, 488, 300, 18, 40, Rim) > 0.1, "the rim's left edge");
        Assert.True(Share(shot, 870, 300, 18, 40, Rim) > 0.1, "the rim's right edge");
        Assert.True(Share(shot, 510, 285, 24, 30, TintedGrass) > 0.6, "tinted grass inside the range");
        Assert.True(Share(shot, 420, 320, 30, 30, Grass) > 0.6, "plain grass outside it");
        // Level 2: a gold band around the tower's base.
        Assert.True(Share(shot, 655, 280, 70, 40, Gold) > 0.03, "the level band");

        // The bottom bar: gold title, the upgrade button (at its cap: blue, dimmed) and the red sell button.
        Assert.True(Share(shot, 296, 626, 200, 28, Gold) > 0.05, "the tower's title");
        Assert.True(Share(shot, 675, 628, 150, 60, Blue) > 0.6, "the upgrade button");
        Assert.True(Share(shot, 850, 628, 130, 60, Red) > 0.5, "the sell button");
    }

    [GameWindowFact]
    public void OnceATowerStandsTheHintBarIsGone()
    {
        using var run = new GameRun();
        var shot = run.Window("GameDevAutoplay", 240);
        Assert.Contains(run.GameLines, l => l.StartsWith("game: tower ", StringComparison.Ordinal));
        Assert.True(Share(shot, 300, 625, 680, 70, Dark) < 0.2, "no bar at the bottom");
        Assert.True(Share(shot, 300, 625, 680, 70, c => c.g > c.r + 25) > 0.3, "the field shows where the bar was");
    }
}
