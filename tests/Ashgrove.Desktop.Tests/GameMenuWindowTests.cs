/*
 * Plays the real program in a window and checks it three ways: by its log, by the colours in
 * screen captures, and by the preferences it saves. Each test writes its starting coins before the
 * program launches, then waits for log lines that tell when a screen is ready and where its
 * buttons are. Those logged points feed both the clicks and the regions that Around measures.
 */
using System.Text.Json;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The shop, the quit question and the result screen in a window on a virtual X screen of their
/// own, with a real pointer and keyboard (xdotool); pictures of the screen are checked region by region.
/// </summary>
public sealed class GameMenuWindowTests : TempDataFolder
{
    private sealed class InputFactAttribute : FactAttribute
    {
        public InputFactAttribute()
        {
            if (!File.Exists("/usr/bin/Xvfb")) Skip = "Xvfb is not installed (Debian package xvfb)";
            else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed (Debian package xdotool)";
        }
    }

    /// <summary>
    /// Appended to a pattern to read the point at the end of a log line; the groups x and y count
    /// pixels from the bottom left, which is why Around flips Y.
    /// </summary>
    private const string At = @" at (?<x>\d+),(?<y>\d+)$";

    private static bool Green(Color32 c) => c.g > 150 && c.g > c.r + 60 && c.g > c.b + 50;
    /// <summary>
    /// Beige and Paper overlap: (230, 220, 190) satisfies both, so they tell a plain surface from a
    /// green one but not from each other.
    /// </summary>
    private static bool Beige(Color32 c) => c.r > 200 && c.g > 190 && c.b > 160 && c.r > c.b + 15;
    private static bool Paper(Color32 c) => c.r > 225 && c.g > 215 && c.b > 185;
    private static bool Orange(Color32 c) => c.r > 160 && c.g is > 70 and < 160 && c.b < 80;
    private static bool Gold(Color32 c) => c.r > 200 && c.g > 150 && c.b < 90;

    // The share of matching pixels in a box of w x h around a point logged from the bottom-left.
    private static double Around(Texture2D shot, (int X, int Y) p, int w, int h, Func<Color32, bool> match) =>
        GameScreenTests.Share(shot, p.X - w / 2, StandInScreen.Height - p.Y - h / 2, w, h, match);

    /// <summary>
    /// The key is held for 150 ms so that down and up do not fall into the same frame.
    /// </summary>
    private static void Press(StandInScreen screen, string key)
    {
        screen.Tool("keydown", key);
        Thread.Sleep(150);
        screen.Tool("keyup", key);
    }

    /// <summary>
    /// A key that was never saved reads as 0, but a missing file or a missing IntPrefs object
    /// throws.
    /// </summary>
    private int Pref(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "preferences")));
        return doc.RootElement.GetProperty("IntPrefs").TryGetProperty(key, out var v) ? v.GetInt32() : 0;
    }

    [InputFact]
    public void TheShopBuysAnItemWithARealPointerAndEscapeAsksBeforeQuitting()
    {
        // With 200 coins the arrow item, which costs 120, can be paid for and leaves the 80
        // checked below.
        GameSceneWorld.WritePreferences(Data, new Dictionary<string, int> { ["game_coins"] = 200 }, "en");
        using var screen = new StandInScreen();
        using var run = new StandInWindowRun(screen, Data, "game: ", "--scene", "GameDevMenu");

        screen.Click(run.WaitForPoint("^game: menu Shop" + At, 60));
        var arrow = run.WaitForPoint("^game: shop Item_arrow_level3/Buy" + At);
        var beam = run.WaitForPoint("^game: shop Item_beam_level3/Buy" + At);
        Thread.Sleep(500);
        var shot = screen.Capture("game-shop");
        Assert.True(Around(shot, arrow, 150, 40, Green) > 0.5, "the arrow item's buy button is green: the wallet has enough");
        Assert.True(Around(shot, beam, 150, 40, Beige) > 0.5, "the beam level waits for the beam tower: a plain button");
        Assert.True(GameScreenTests.Share(shot, 330, 585, 620, 40, Paper) > 0.8, "the shop's paper below the items");

        screen.Click(arrow);
        run.WaitFor("^game: shop bought arrow_level3, coins 80$");
        Thread.Sleep(500);
        Assert.True(Around(screen.Capture("game-shop-bought"), arrow, 150, 40, Beige) > 0.5, "bought: the button turns plain");

        // The first Escape closes the shop, the next asks; No stays, Yes ends the program.
        Press(screen, "Escape");
        // The pause keeps the two presses apart, so that the second meets the menu with the shop
        // already closed.
        Thread.Sleep(400);
        Press(screen, "Escape");
        screen.Click(run.WaitForPoint("^game: quit No" + At));
        run.WaitFor("^game: quit cancelled$");
        // Counting the lines here makes the next wait look only at later ones; otherwise a Yes
        // point logged for the first, cancelled question could be taken for the second's.
        int seen = run.Lines.Count;
        Press(screen, "Escape");
        var yes = run.WaitFor("^game: quit Yes" + At, since: seen);
        screen.Click((int.Parse(yes.Groups["x"].Value), int.Parse(yes.Groups["y"].Value)));
        Assert.Equal(0, run.WaitForExit());
        Assert.Contains("game: quit", run.Lines);
        Assert.Empty(run.Errors);
        // The preferences are read after the program has exited, so this checks what was saved and
        // not only what was logged.
        Assert.Equal(80, Pref("game_coins"));
        Assert.Equal(1, Pref("game_shop_arrow_level3"));
    }

    [InputFact]
    public void TheResultScreenOfAWonLevelShowsStarsFiguresAndTheWheel()
    {
        GameSceneWorld.WritePreferences(Data, new Dictionary<string, int> { ["game_coins"] = 30 }, "en");
        using var screen = new StandInScreen();
        using var run = new StandInWindowRun(screen, Data, "game: ", "--scene", "GameDevResult");
        // The wheel group does not accept 0, so a result without a wheel prize never matches and
        // the wait runs to its limit.
        var result = run.WaitFor(@"^game: result battle coins \d+, star bonus (?<bonus>\d+), wheel (?<wheel>[1-9]\d*), wallet \+(?<gain>\d+), now (?<now>\d+)$", 180);
        Thread.Sleep(1000);
        var shot = screen.Capture("game-result");

        int now = int.Parse(result.Groups["now"].Value);
        // The wallet must add up from the 30 coins written at the start: a gain of 50 has to be
        // logged as now 80, and the same total has to be in the saved preferences.
        Assert.Equal(30 + int.Parse(result.Groups["gain"].Value), now);
        Assert.Equal(now, Pref("game_coins"));

        Assert.True(GameScreenTests.Share(shot, 365, 178, 45, 45, Gold) > 0.3, "the first star is lit");
        double wallet = GameScreenTests.Share(shot, 290, 450, 260, 36, Orange);
        // The share is bounded on both sides: too little orange means the text is missing, too
        // much means a filled patch instead of strokes. Of the 260 x 36 = 9360 pixels, about 375
        // to 5615 may match.
        Assert.True(wallet is > 0.04 and < 0.6, $"the wallet line's orange strokes: {wallet:0.00}");
        double figures = GameScreenTests.Share(shot, 290, 335, 340, 100, c => c.r < 120 && c.g < 120 && c.b < 120);
        Assert.True(figures is > 0.03 and < 0.5, $"the figures' dark strokes: {figures:0.00}");
        Assert.True(GameScreenTests.Share(shot, 290, 500, 360, 40, Paper) > 0.8, "paper below the figures");
        // The spread between the strongest and weakest channel measures how colourful a pixel is:
        // (200, 60, 60) gives 140 and counts, while paper at (230, 220, 190) gives 40 and does
        // not.
        double wheel = GameScreenTests.Share(shot, 700, 200, 260, 260, c => Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) > 90);
        Assert.True(wheel > 0.5, $"the wheel's coloured sectors: {wheel:0.00}");
        Assert.Empty(run.Errors);
    }
}
