using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Ashgrove.Desktop.Tests;

/// <summary>Battles played headless from the game's development scenes, read back from the log and the preferences.</summary>
public class GamePlayTests
{
    private static readonly int[] Prizes = [10, 20, 30, 50, 100, 200];

    private static int Index(IReadOnlyList<string> lines, string prefix)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].StartsWith(prefix, StringComparison.Ordinal)) return i;
        }
        Assert.Fail($"no line starts with '{prefix}':\n{string.Join("\n", lines)}");
        return -1;
    }

    private static int Int(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static int Pref(string preferences, string key)
    {
        if (preferences.Length == 0) return 0;
        using var doc = JsonDocument.Parse(preferences);
        return doc.RootElement.GetProperty("IntPrefs").TryGetProperty(key, out var v) ? v.GetInt32() : 0;
    }

    [Fact]
    public void TheScriptedPlayerBuildsUpgradesCallsEarlyAndWinsLevelOneAndTheWheelPaysOut()
    {
        using var run = new GameRun();
        var (code, output) = run.Headless("GameDevAutoplay", 20000);
        Assert.True(code == 0, output);
        var lines = run.GameLines;
        var log = string.Join("\n", lines);

        // The flow, in order: start, the build phase (towers, then the first wave called early),
        // three waves, the win, the wheel, the end of the scripted run.
        int[] order =
        [
            Index(lines, "game: battle start level 1 map game/maps/meadow waves 3"),
            Index(lines, "game: build phase "),
            Index(lines, "game: tower "),
            Index(lines, "game: wave 1 called early, bonus "),
            Index(lines, "game: wave 1/3"),
            Index(lines, "game: wave 2/3"),
            Index(lines, "game: wave 3/3"),
            Index(lines, "game: battle won level 1"),
            Index(lines, "game: wheel stopped on sector"),
            Index(lines, "game: wheel prize"),
            Index(lines, "game: autoplay done: level 1 won"),
        ];
        Assert.Equal(order.Order(), order);
        Assert.Empty(run.Errors);

        // Towers were bought with the battle's coins, and every kind of monster met them: walkers,
        // burrowers that go through the tunnel (hidden, then back) and flyers, which cannons cannot hit.
        var towers = Regex.Matches(log, @"tower (arrow|cannon|beam) on pad (\d+), coins (\d+)");
        Assert.True(towers.Count >= 3, log);
        Assert.All(towers, m => Assert.True(Int(m, "3") >= 0));
        Assert.Equal(towers.Count, towers.Select(m => m.Groups[2].Value).Distinct().Count());
        Assert.Matches(@"creep-\d+ down by", log);
        Assert.Matches(@"burrower-(\d+) hidden[\s\S]*burrower-\1 surfaced", log);
        Assert.Matches(@"flyer-\d+ down by (arrow|beam)", log);
        Assert.DoesNotMatch(@"flyer-\d+ down by cannon", log);

        // It upgrades and calls every wave early; the bonus pays for the time saved, and every
        // coin spent or earned adds up.
        Assert.Matches(@"tower \w+ on pad \d+ upgraded to level 2, coins", log);
        var calls = Regex.Matches(log, @"wave (\d) called early, bonus (\d+), coins").ToList();
        Assert.Equal(["1", "2", "3"], calls.Select(m => m.Groups[1].Value));
        int build = Int(Regex.Match(log, @"build phase (\d+) s"), "1");
        Assert.All(calls, m => Assert.InRange(Int(m, "2"), 1, build * 3 / 2));
        Assert.True(BattleLedger.Check(lines) > towers.Count + calls.Count, log);

        // Lives: the win reports what the last castle hit left, and the stars follow from it.
        var won = Regex.Match(log, @"battle won level 1 stars (?<stars>\d) lives (?<lives>\d+)");
        int lives = Int(won, "lives"), stars = Int(won, "stars");
        var hits = Regex.Matches(log, @"castle hit by \S+, lives (\d+)");
        Assert.Equal(hits.Count == 0 ? 10 : Int(hits[^1], "1"), lives);
        Assert.Equal(lives == 10 ? 3 : lives >= 5 ? 2 : 1, stars);

        // The wheel's prize is one of its sectors; the purse keeps the win bonus plus the prize.
        var prize = Regex.Match(log, @"wheel prize (?<p>\d+) coins, total (?<t>\d+)");
        Assert.Contains(Int(prize, "p"), Prizes);
        Assert.Equal(20 * stars + Int(prize, "p"), Int(prize, "t"));
        Assert.Equal(Int(prize, "t"), Pref(run.Preferences, "game_coins"));
        Assert.Equal(stars, Pref(run.Preferences, "game_stars_1"));
    }

    [Fact]
    public void ANewPlayerWhoWaitsTenSecondsStillKeepsHalfTheLivesOfLevelOne()
    {
        using var run = new GameRun();
        var (code, output) = run.Headless("GameDevNewPlayer", 30000);
        Assert.True(code == 0, output);
        var lines = run.GameLines;
        var log = string.Join("\n", lines);
        Assert.Empty(run.Errors);

        // It reads the screen first, then builds in the build phase; the first wave comes on time.
        var first = Regex.Match(log, @"new player builds at (\d+\.\d) s");
        Assert.InRange(double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture), 10.0, 11.0);
        Assert.True(Index(lines, "game: tower ") < Index(lines, "game: wave 1/3"), log);
        Assert.DoesNotContain("called early", log);
        Assert.DoesNotContain("upgraded", log);

        var won = Regex.Match(log, @"battle won level 1 stars (?<stars>\d) lives (?<lives>\d+)");
        Assert.True(won.Success, log);
        Assert.InRange(Int(won, "lives"), 5, 10);
        BattleLedger.Check(lines);
    }

    [Fact]
    public void TheScriptedPlayerWinsEveryLevelInTurnAndShopsWithTheWalletBetweenThem()
    {
        using var run = new GameRun();
        var (code, output) = run.Headless("GameDevAllLevels", 3_000_000);
        Assert.True(code == 0, output);
        var lines = run.GameLines;
        var log = string.Join("\n", lines);
        Assert.Empty(run.Errors);

        var done = Regex.Match(log, @"every level: all (\d+) won");
        Assert.True(done.Success, log);
        int count = Int(done, "1");
        Assert.True(count >= 20, log);
        var won = Regex.Matches(log, @"every level: level (\d+) won, stars [1-3]").Select(m => Int(m, "1"));
        Assert.Equal(Enumerable.Range(1, count), won);
        BattleLedger.Check(lines);

        // The beam is bought with wallet coins before any beam tower stands; what was bought stays.
        int bought = Index(lines, "game: autoplay bought unlock_beam");
        Assert.DoesNotContain(lines.Take(bought), l => l.StartsWith("game: tower beam ", StringComparison.Ordinal));
        Assert.Equal(1, Pref(run.Preferences, "game_shop_unlock_beam"));
        Assert.Matches(@"tower \w+ on pad \d+ upgraded to level 3", log);

        // Level 3 only once the shop's item for that kind is owned: two levels before.
        foreach (var kind in new[] { "arrow", "cannon", "beam" })
        {
            int item = lines.ToList().FindIndex(l => l == $"game: autoplay bought {kind}_level3");
            var before = item < 0 ? lines : lines.Take(item);
            Assert.DoesNotContain(before, l => l.StartsWith($"game: tower {kind} on pad ", StringComparison.Ordinal) && l.Contains("upgraded to level 3", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void WithoutTowersTheMonstersBreakInAndTheBattleIsLost()
    {
        using var run = new GameRun();
        var (code, output) = run.Headless("GameDevLevel1", 9000);
        Assert.True(code == 0, output);
        var lines = run.GameLines;
        var log = string.Join("\n", lines);

        // Nobody calls the wave: the build phase runs out first.
        Assert.True(Index(lines, "game: build phase ") < Index(lines, "game: wave 1/3"), log);
        Assert.DoesNotContain("called early", log);

        var hits = Regex.Matches(log, @"castle hit by \S+, lives (\d+)").Select(m => Int(m, "1")).ToList();
        Assert.True(hits.Count >= 6, log);
        Assert.Equal(hits.OrderDescending(), hits);
        Assert.Equal(0, hits[^1]);
        Assert.Contains("game: battle lost level 1", log);
        Assert.DoesNotContain("battle won", log);
        Assert.DoesNotContain(" down by ", log);
        Assert.Equal(0, Pref(run.Preferences, "game_stars_1"));
    }
}
