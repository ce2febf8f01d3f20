/*
 * Plays level 1 in process, once to a win and once to a loss, and holds three accounts of the same
 * coins against each other: the logged result line, the dialog's texts and the preferences file.
 * Each test seeds the wallet before the scene opens, steps frames until a log line marks the end,
 * and only then reads. Battle coins are shown but must not reach the wallet; the star bonus and
 * the wheel prize must.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Ashgrove.Engine.UI;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The result screen of level 1, won by the scripted player and lost without towers, played
/// headless in this process: its figures against what the wallet in the preferences really gained.
/// </summary>
public sealed class GameResultTests : TempDataFolder
{
    /// <summary>
    /// The dialog has to be open when this is called, because OnCanvas throws when nothing is found
    /// at the path.
    /// </summary>
    private static string Line(string path) => GameSceneWorld.OnCanvas("ResultDialog/Box/" + path).GetComponent<Text>()!.text;

    private static int Int(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Anchored at both ends, so a result line with a field added, dropped or reordered no longer
    /// matches, and the win test's Last call then throws.
    /// </summary>
    private static readonly Regex Result = new(@"^game: result battle coins (?<battle>\d+), star bonus (?<bonus>\d+), wheel (?<wheel>\d+), wallet \+(?<gain>\d+), now (?<now>\d+)$");

    [Fact]
    public void AWinShowsBattleCoinsApartAndTheWalletGainsExactlyTheStarBonusAndTheWheelPrize()
    {
        // Not zero, so that a wallet overwritten by the gain would differ from one increased by
        // it. With two stars and a prize of 30, the gain is 40 + 30 = 70 and the wallet ends at
        // 145.
        const int Before = 75;
        using var world = new GameSceneWorld(Data, Before, "en", "GameDevAutoplay", "game: battle start level 1");
        Assert.True(world.StepUntilLine("game: autoplay done", 40000), string.Join("\n", world.LogLines));
        var lines = world.LogLines;

        int stars = int.Parse(Regex.Match(string.Join("\n", lines), @"battle won level 1 stars (\d)").Groups[1].Value, CultureInfo.InvariantCulture);
        int prize = int.Parse(Regex.Match(string.Join("\n", lines), @"wheel prize (\d+) coins").Groups[1].Value, CultureInfo.InvariantCulture);
        // The battle's purse when it ended: the last figure it logged before the win.
        var purse = lines.TakeWhile(l => !l.StartsWith("game: battle won", StringComparison.Ordinal))
            .Select(l => Regex.Match(l, @", coins (\d+)$")).Last(m => m.Success);
        var shown = lines.Select(l => Result.Match(l)).Last(m => m.Success);

        Assert.Equal(int.Parse(purse.Groups[1].Value, CultureInfo.InvariantCulture), Int(shown, "battle"));
        Assert.Equal(20 * stars, Int(shown, "bonus"));
        Assert.Equal(prize, Int(shown, "wheel"));
        // The battle figure is left out of this sum, which is what keeps the two kinds of coins
        // apart.
        Assert.Equal(Int(shown, "bonus") + Int(shown, "wheel"), Int(shown, "gain"));
        // What the screen says the wallet gained is what the kept wallet gained.
        Assert.Equal(Before + Int(shown, "gain"), world.Pref("game_coins"));
        Assert.Equal(world.Pref("game_coins"), Int(shown, "now"));

        Assert.Equal($"Battle coins: {Int(shown, "battle")} (battle only)", Line("BattleCoins"));
        Assert.Equal($"Star bonus: +{20 * stars}", Line("StarBonus"));
        Assert.Equal($"Wheel prize: +{prize}", Line("WheelPrize"));
        Assert.Equal($"Wallet: +{20 * stars + prize}, now {Before + 20 * stars + prize}", Line("Wallet"));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ALossLeavesTheWalletAsItWasAndSaysSo()
    {
        using var world = new GameSceneWorld(Data, 40, "zh", "GameDevLevel1", "game: battle start level 1");
        Assert.True(world.StepUntilLine("game: battle lost level 1", 20000), string.Join("\n", world.LogLines));
        // The wait ends at the loss line; the result line and the dialog are read two frames
        // later.
        world.Host.Step(2);
        // Battle coins may be any number here, since a loss pays none of them out.
        Assert.Contains(world.LogLines, l => Regex.IsMatch(l, @"^game: result battle coins \d+, star bonus 0, wheel 0, wallet \+0, now 40$"));
        Assert.Equal("钱包：+0，共 40", Line("Wallet"));
        Assert.Equal(40, world.Pref("game_coins"));
    }
}
