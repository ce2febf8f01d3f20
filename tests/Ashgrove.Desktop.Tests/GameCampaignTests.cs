using System.Globalization;
using System.Text.RegularExpressions;

namespace Ashgrove.Desktop.Tests;

/// <summary>All twenty levels in a row with the scripted player, headless: what they hold and how they end.</summary>
public partial class GameCampaignTests
{
    [GeneratedRegex(@"^game: campaign plan level (?<n>\d+) map (?<map>\S+) waves (?<waves>\d+) monsters (?<monsters>\d+) hit points (?<hp>\d+) build (?<build>\d+) s$")]
    private static partial Regex Plan();

    [GeneratedRegex(@"^game: campaign level (?<n>\d+) map \S+ (?<result>won|lost) lives (?<lives>\d+) of \d+ after (?<time>\d+) s$")]
    private static partial Regex Result();

    private static int Int(Match m, string g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);

    [Fact]
    public void TheLevelsRiseInDifficultyOverFourMapsAndTheScriptedPlayerWinsThemAll()
    {
        using var run = new GameRun();
        var (code, output) = run.Headless("GameDevCampaign", 200000);
        Assert.True(code == 0, output);
        Assert.Empty(run.Errors);
        var plan = run.GameLines.Select(l => Plan().Match(l)).Where(m => m.Success).ToList();
        var results = run.GameLines.Select(l => Result().Match(l)).Where(m => m.Success).ToList();
        string log = string.Join("\n", results.Select(m => m.Value));

        Assert.Equal(Enumerable.Range(1, 20), plan.Select(m => Int(m, "n")));
        // The maps take turns, each coming back with other waves.
        var maps = plan.GroupBy(m => m.Groups["map"].Value).ToList();
        Assert.True(maps.Count >= 4, string.Join(", ", maps.Select(g => g.Key)));
        Assert.All(maps, g => Assert.True(g.Select(m => Int(m, "hp")).Distinct().Count() == g.Count(), $"{g.Key} repeats a level"));
        // Every level has a build phase; the first is the longest and gentlest.
        Assert.All(plan, m => Assert.InRange(Int(m, "build"), 10, 30));
        Assert.Equal(plan.Max(m => Int(m, "build")), Int(plan[0], "build"));
        // Hit points rise: the last five levels hold well over twice the first five, and the last is the hardest.
        double first = plan.Take(5).Average(m => Int(m, "hp")), last = plan.Skip(15).Average(m => Int(m, "hp"));
        Assert.True(last > 2.5 * first, $"hit points {first:0} in the first five levels, {last:0} in the last five");
        Assert.Equal(plan.Max(m => Int(m, "hp")), Int(plan[^1], "hp"));
        Assert.True(Int(plan[^1], "waves") > Int(plan[0], "waves"));

        // The scripted player wins every level; from the fifth on, a level lasts well over a minute.
        Assert.Equal(Enumerable.Range(1, 20), results.Select(m => Int(m, "n")));
        Assert.All(results, m => Assert.True(m.Groups["result"].Value == "won" && Int(m, "lives") > 0, log));
        Assert.All(results.Skip(4), m => Assert.True(Int(m, "time") > 75, log));
    }
}
