using System.Globalization;
using System.Text.RegularExpressions;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// Follows a battle's coins through the game's log: every line that changes them must change
/// them by what the action costs or pays, from the coins the battle started with.
/// </summary>
internal static partial class BattleLedger
{
    private static readonly Dictionary<string, int> Price = new() { ["arrow"] = 60, ["cannon"] = 90, ["beam"] = 110 };

    // Coins to reach level 2 and level 3.
    private static readonly Dictionary<string, int[]> Upgrade = new() { ["arrow"] = [50, 70], ["cannon"] = [70, 110], ["beam"] = [90, 130] };

    [GeneratedRegex(@"^game: battle start level (\d+) .* coins (\d+) lives")]
    private static partial Regex Start();

    [GeneratedRegex(@"^game: tower (\w+) on pad \d+, coins (\d+)$")]
    private static partial Regex Build();

    [GeneratedRegex(@"^game: tower (\w+) on pad \d+ upgraded to level (\d), coins (\d+)$")]
    private static partial Regex Up();

    [GeneratedRegex(@"^game: tower \w+ on pad \d+ sold for (\d+), coins (\d+)$")]
    private static partial Regex Sold();

    [GeneratedRegex(@"^game: wave \d+ called early, bonus (\d+), coins (\d+)$")]
    private static partial Regex Called();

    [GeneratedRegex(@"^game: \S+ down by \w+, coins (\d+)$")]
    private static partial Regex Kill();

    private static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>Checks every battle in the lines; returns how many lines changed coins.</summary>
    public static int Check(IReadOnlyList<string> lines)
    {
        int? coins = null;
        int changes = 0;
        foreach (var line in lines)
        {
            Match m;
            if ((m = Start().Match(line)).Success)
            {
                coins = Int(m, 2);
                continue;
            }
            int? next = null, expected = null;
            if ((m = Build().Match(line)).Success) (next, expected) = (Int(m, 2), coins - Price[m.Groups[1].Value]);
            else if ((m = Up().Match(line)).Success) (next, expected) = (Int(m, 3), coins - Upgrade[m.Groups[1].Value][Int(m, 2) - 2]);
            else if ((m = Sold().Match(line)).Success) (next, expected) = (Int(m, 2), coins + Int(m, 1));
            else if ((m = Called().Match(line)).Success) (next, expected) = (Int(m, 2), coins + Int(m, 1));
            else if ((m = Kill().Match(line)).Success)
            {
                next = Int(m, 1);
                Assert.True(next > coins, $"a kill pays: {coins} -> {line}");
                expected = next;
            }
            if (next is null) continue;
            Assert.True(coins is not null, $"coins changed before a battle started: {line}");
            Assert.True(expected == next, $"from {coins} coins: {line}");
            Assert.True(next >= 0, line);
            coins = next;
            changes++;
        }
        return changes;
    }
}
