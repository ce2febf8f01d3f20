/*
 * Drives the game's menu and shop through GameSceneWorld and checks a purchase in several places
 * at once: the log line, the preferences game_coins and game_shop_ plus the item, and the buy
 * button's label and state. The pointer tests reach the panel through OpenShop and Button; the
 * last test leaves the panel out and asks the Lua module game.progress through Buy and Towers.
 * Where a restart is tested, one world is disposed before a second is built on the same Data
 * folder, without a coins argument, so that the balance is the one left behind.
 */
using Ashgrove.Engine.UI;

namespace Ashgrove.Desktop.Tests;

/// <summary>The menu's shop driven headless with pointer events: buying with the wallet, refusals, and what the preferences keep across restarts.</summary>
public sealed class GameShopTests : TempDataFolder
{
    private const string Shop = "ShopPanel/Box/Items/";

    /// <summary>
    /// Hands back the world it was given, so a test can build it, open the shop and hold it in one
    /// using declaration. The lookup of one item stops the test here if the click did not bring up
    /// the panel.
    /// </summary>
    private static GameSceneWorld OpenShop(GameSceneWorld world)
    {
        world.Click("Shop");
        Assert.NotNull(GameSceneWorld.TryFind(Shop + "Item_unlock_beam"));
        return world;
    }

    private static string Button(string id) => Shop + "Item_" + id + "/Buy";

    /// <summary>
    /// The rows sit on both sides of the price: 120 coins for a 120 coin item buys it and leaves 0,
    /// while 119 is one short and changes nothing.
    /// </summary>
    public static TheoryData<int, string, string, string, int, bool> Purchases => new()
    {
        // coins, item, its price's label, the log line, coins after, owned after
        { 500, "arrow_level3", "120 coins", "game: shop bought arrow_level3, coins 380", 380, true },
        { 120, "arrow_level3", "120 coins", "game: shop bought arrow_level3, coins 0", 0, true },
        { 119, "arrow_level3", "120 coins", "game: shop refused arrow_level3: coins", 119, false },
        { 0, "unlock_beam", "150 coins", "game: shop refused unlock_beam: coins", 0, false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void ABuyButtonPaysFromTheWalletOrSaysItIsShort(int coins, string item, string price, string line, int after, bool owned)
    {
        using var world = OpenShop(new GameSceneWorld(Data, coins));
        // Read before the click, because a purchase replaces the price with "Owned".
        Assert.Equal(price, GameSceneWorld.Label(Button(item)));

        world.Click(Button(item));

        Assert.Contains(line, world.LogLines);
        Assert.Equal(after, world.Pref("game_coins"));
        Assert.Equal(owned ? 1 : 0, world.Pref("game_shop_" + item));
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), GameSceneWorld.Get<Text>("Wallet/Coins").text);
        Assert.Equal(owned ? "Owned" : price, GameSceneWorld.Label(Button(item)));
        // Only a purchase turns the button off; after a refusal for lack of coins it still takes
        // clicks.
        Assert.Equal(!owned, GameSceneWorld.Get<Button>(Button(item)).interactable);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void AnItemThatNeedsAnotherWaitsForItAndAnOwnedOneCannotBeBoughtAgain()
    {
        // 1000 coins cover both items (150 + 200), so the refusal of beam_level3 below cannot come
        // from the wallet.
        using var world = OpenShop(new GameSceneWorld(Data, 1000));
        Assert.Equal("Needs: Beam tower", GameSceneWorld.Label(Button("beam_level3")));
        world.Click(Button("beam_level3"));
        Assert.DoesNotContain(world.LogLines, l => l.Contains("shop bought beam_level3", StringComparison.Ordinal));
        Assert.Equal(1000, world.Pref("game_coins"));

        world.Click(Button("unlock_beam"));
        Assert.Contains("game: shop bought unlock_beam, coins 850", world.LogLines);
        // The panel stays open between the two clicks, so the label has to change from the need to
        // the price by itself.
        Assert.Equal("200 coins", GameSceneWorld.Label(Button("beam_level3")));

        // Owned: the button no longer takes the pointer, and the wallet stays.
        world.Click(Button("unlock_beam"));
        // The coins are left out of the match, so a second purchase would be counted whatever
        // balance it logged.
        Assert.Single(world.LogLines, l => l.StartsWith("game: shop bought unlock_beam", StringComparison.Ordinal));
        Assert.Equal(850, world.Pref("game_coins"));

        world.Click(Button("beam_level3"));
        Assert.Contains("game: shop bought beam_level3, coins 650", world.LogLines);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void WhatWasBoughtIsKeptInThePreferencesAcrossARestart()
    {
        // The block disposes the first world before the second opens the same folder. The cannon
        // costs 160, which takes 300 down to 140.
        using (var first = OpenShop(new GameSceneWorld(Data, 300)))
        {
            first.Click(Button("cannon_level3"));
            Assert.Contains("game: shop bought cannon_level3, coins 140", first.LogLines);
        }

        using var second = OpenShop(new GameSceneWorld(Data));
        Assert.Contains(second.LogLines, l => l.StartsWith("game: menu open (en), coins 140", StringComparison.Ordinal));
        Assert.Equal("Owned", GameSceneWorld.Label(Button("cannon_level3")));
        // An item nobody bought still shows its price, so the restart has not simply marked
        // everything as owned.
        Assert.Equal("120 coins", GameSceneWorld.Label(Button("arrow_level3")));
        Assert.Equal("140", GameSceneWorld.Get<Text>("Wallet/Coins").text);
        Assert.Equal(1, second.Pref("game_shop_cannon_level3"));
    }

    [Fact]
    public void TheShopSpeaksChineseToo()
    {
        using var world = OpenShop(new GameSceneWorld(Data, 130, lang: "zh"));
        Assert.Equal("商店", GameSceneWorld.Get<Text>("ShopPanel/Box/Title").text);
        Assert.Equal("120 金币", GameSceneWorld.Label(Button("arrow_level3")));
        Assert.Equal("先买：解锁光束塔", GameSceneWorld.Label(Button("beam_level3")));
        world.Click(Button("arrow_level3"));
        Assert.Equal("已拥有", GameSceneWorld.Label(Button("arrow_level3")));
    }

    /// <summary>
    /// Joins both results of buy into one string, so a success reads "true nil" and a refusal
    /// "false" with its reason. The id is pasted between single quotes in the Lua code and must not
    /// contain one.
    /// </summary>
    private static string Buy(string id) => (string)GameSceneWorld.Lua($"local ok, why = require('game.progress').buy('{id}') return tostring(ok) .. ' ' .. tostring(why)")!;

    /// <summary>
    /// Gives one entry per tower as name=unlocked/level cap, such as "beam=false/2". The literal
    /// list walked with ipairs fixes the order, so the whole string can be compared.
    /// </summary>
    private static string Towers() => (string)GameSceneWorld.Lua(
        "local p = require('game.progress') local t = {} " +
        "for _, k in ipairs({ 'arrow', 'cannon', 'beam' }) do t[#t + 1] = k .. '=' .. tostring(p.tower_unlocked(k)) .. '/' .. p.tower_level_cap(k) end " +
        "return table.concat(t, ' ')")!;

    [Fact]
    public void ProgressAnswersWhatBattlesAskAndKeepsItAcrossARestart()
    {
        using (var world = new GameSceneWorld(Data, 400))
        {
            Assert.Equal("arrow=true/2 cannon=true/2 beam=false/2", Towers());
            (string Id, string Answer)[] steps =
            [
                ("no_such_item", "false unknown"),
                ("beam_level3", "false needs"),
                ("unlock_beam", "true nil"),
                ("unlock_beam", "false owned"),
                ("beam_level3", "true nil"),
                ("arrow_level3", "false coins"),
            ];
            // The order matters, as each step works on what the earlier ones left: 400 - 150 = 250
            // for unlock_beam, 250 - 200 = 50 for beam_level3, and 50 is then too little for
            // arrow_level3 at 120.
            foreach (var (id, answer) in steps) Assert.Equal(answer, Buy(id));
            Assert.Equal(50, world.Pref("game_coins"));
            Assert.Equal("arrow=true/2 cannon=true/2 beam=true/3", Towers());
        }

        using var again = new GameSceneWorld(Data);
        Assert.Equal("arrow=true/2 cannon=true/2 beam=true/3", Towers());
        Assert.Equal(50.0, Convert.ToDouble(GameSceneWorld.Lua("return require('game.settings').coins()"), System.Globalization.CultureInfo.InvariantCulture));
    }
}
