/*
 * Runs the GameDevShowcase scene through GameRun and judges it by the lines the game logs and, in
 * the window test, by the pixels of a screenshot. The regular expressions turn log lines into
 * positions, distances moved and beam ends, and the positions tell the pixel test where to look.
 * Colour predicates then pick out a model or a shot, and their share of a box is compared with
 * limits or with another share, so no reference image is needed.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Xunit.Abstractions;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The showcase scene: one monster of each kind and the towers' shots held still before the battle
/// camera, the battle's earlier shots on the left and the game's on the right.
/// </summary>
public partial class GameShowcaseTests(ITestOutputHelper output)
{
    private sealed class WindowFactAttribute : FactAttribute
    {
        public WindowFactAttribute()
        {
            // The pattern matches only a reason that is not null. Otherwise Skip stays null and
            // xunit runs the test.
            if (GameRun.WindowUnavailable is { } reason) Skip = reason;
        }
    }

    /// <summary>
    /// The name may hold spaces and ends at the first " at " followed by the numbers, so "game:
    /// showcase creep walker at 300,200" gives "creep walker", 300 and 200.
    /// </summary>
    [GeneratedRegex(@"^game: showcase (?<what>[\w ]+?) at (?<x>\d+),(?<y>\d+)$")]
    private static partial Regex At();

    [GeneratedRegex(@"^game: showcase (?<kind>\w+) moved (?<d>[\d.]+)$")]
    private static partial Regex Moved();

    [GeneratedRegex(@"^game: showcase (?<side>\w+) beam from (?<x0>\d+),(?<y0>\d+) to (?<x1>\d+),(?<y1>\d+)$")]
    private static partial Regex Beam();

    private static int Int(Match m, string g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);

    // Where each thing stands on screen, from the top left (the log gives pixels from the bottom left).
    private static Dictionary<string, (int X, int Y)> Places(IEnumerable<string> lines) =>
        lines.Select(l => At().Match(l)).Where(m => m.Success).ToDictionary(m => m.Groups["what"].Value, m => (Int(m, "x"), 720 - Int(m, "y")));

    [Fact]
    public void EveryModelMovesOnItsOwn()
    {
        using var run = new GameRun();
        var (code, text) = run.Headless("GameDevShowcase", 120);
        Assert.True(code == 0, text);
        Assert.Empty(run.Errors);
        var moved = run.GameLines.Select(l => Moved().Match(l)).Where(m => m.Success)
            .ToDictionary(m => m.Groups["kind"].Value, m => double.Parse(m.Groups["d"].Value, CultureInfo.InvariantCulture));
        // Sorted because the log's order does not matter here; the comparison fails on a missing
        // kind as well as on an extra one.
        Assert.Equal(["brute", "burrower", "creep", "flyer"], moved.Keys.Order());
        Assert.All(moved, kv => Assert.True(kv.Value > 0.05, $"{kv.Key} moved {kv.Value}"));
    }

    /// <summary>
    /// Channels are mostly weighed against each other, so lighter and darker shades of a colour
    /// still match. (200, 60, 50) is red, since 200 is above 2.2 * 60 = 132; (200, 100, 50) is not,
    /// since 200 is below 220, but it passes as brown.
    /// </summary>
    private static bool Red(Color32 c) => c.r > 150 && c.r > 2.2 * c.g && c.b < 100;
    private static bool Purple(Color32 c) => c.b > c.g + 50 && c.r > c.g + 25;
    private static bool Brown(Color32 c) => c.r > 140 && c.r > c.g + 45 && c.g > c.b + 40;
    private static bool Blue(Color32 c) => c.b > 170 && c.b > c.r + 50;
    private static bool Yellow(Color32 c) => c.r > 200 && c.g > 160 && c.b < 150;
    private static bool Cyan(Color32 c) => c.b > 200 && c.g > 180;
    private static bool Dark(Color32 c) => c.r < 70 && c.g < 70 && c.b < 80;

    /// <summary>
    /// Share gives a fraction of the box, so multiplying by its size turns it back into a pixel
    /// count: 0.05 of a 100 x 60 box is 300 pixels. cx and cy are the middle of the box, not its
    /// corner.
    /// </summary>
    private static int Area(Texture2D shot, int cx, int cy, int w, int h, Func<Color32, bool> match) =>
        (int)Math.Round(GameScreenTests.Share(shot, cx - w / 2, cy - h / 2, w, h, match) * w * h);

    [WindowFact]
    public void EachKindHasItsOwnLookAndTheShotsAreBiggerThanBefore()
    {
        using var run = new GameRun();
        var shot = run.Window("GameDevShowcase", 60);
        Assert.Empty(run.Errors);
        // Places turns the height over for a picture 720 pixels high, so a logged y of 200 becomes
        // 520. A name logged twice would make ToDictionary throw.
        var at = Places(run.GameLines);

        // Each monster: its own colour over most of a box around it, and not another kind's.
        (string Kind, Func<Color32, bool> Own)[] kinds =
        [
            ("creep walker", Red), ("brute walker", Purple), ("burrower burrower", Brown), ("flyer flyer", Blue),
        ];
        foreach (var (kind, own) in kinds)
        {
            var (x, y) = at[kind];
            // The model stands on its point and rises above it.
            double mine = GameScreenTests.Share(shot, x - 30, y - 45, 60, 50, own);
            Assert.True(mine > 0.12, $"{kind}: {mine:0.00} of its box in its colour");
            foreach (var (other, theirs) in kinds.Where(k => k.Kind != kind))
            {
                // The limit follows the monster's own share: with 0.30 in its own colour, another
                // kind's colour must stay under 0.10 in the same box.
                double foreign = GameScreenTests.Share(shot, x - 30, y - 45, 60, 50, theirs);
                Assert.True(foreign < mine / 3, $"{kind}: {foreign:0.00} in the colour of {other}");
            }
        }

        // The shots: the game's own (right) cover at least twice the pixels of the earlier ones (left).
        var beams = run.GameLines.Select(l => Beam().Match(l)).Where(m => m.Success).ToDictionary(m => m.Groups["side"].Value);
        int BeamArea(string side)
        {
            var m = beams[side];
            // A beam may be logged from right to left, so the ends are put in order first. Ends at
            // 400 and 300 give a box centred on 350 and 140 wide, 20 pixels past each end. Its
            // height is centred on the first end alone, so the beam has to run nearly level to be
            // counted whole.
            int x0 = Math.Min(Int(m, "x0"), Int(m, "x1")), x1 = Math.Max(Int(m, "x0"), Int(m, "x1"));
            return Area(shot, (x0 + x1) / 2, 720 - Int(m, "y0"), x1 - x0 + 40, 60, Cyan);
        }
        (string Name, int Before, int Now)[] shots =
        [
            ("arrow", Area(shot, at["battle arrow"].X, at["battle arrow"].Y, 100, 60, Yellow), Area(shot, at["game arrow"].X, at["game arrow"].Y, 100, 60, Yellow)),
            ("cannon shell", Area(shot, at["battle cannon"].X, at["battle cannon"].Y, 70, 70, Dark), Area(shot, at["game cannon"].X, at["game cannon"].Y, 70, 70, Dark)),
            ("beam", BeamArea("battle"), BeamArea("game")),
        ];
        foreach (var (name, before, now) in shots)
        {
            // Written before the asserts so that the figures are there when one fails; Math.Max
            // keeps the ratio finite when nothing was found on the left.
            output.WriteLine($"{name}: {before} px before, {now} px now ({(double)now / Math.Max(1, before):0.0}x)");
            // Without this check a count of 0 on the left would let the next assert pass for any
            // count on the right.
            Assert.True(before > 0, $"the earlier {name} is not on screen");
            Assert.True(now >= 2 * before, $"{name}: {now} px, before {before} px");
        }
    }
}
