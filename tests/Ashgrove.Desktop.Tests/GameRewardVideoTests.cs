using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Publisher;
using Ashgrove.Shell.Script;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Desktop.Tests;

/// <summary>The game's reward video, through the desktop stand-in: it says what the game pays, in the player's language.</summary>
public sealed class GameRewardVideoTests : IDisposable
{
    private readonly PublisherStandInWorld world = new();
    private readonly LuaServer lua = new();

    public GameRewardVideoTests()
    {
        GamePrefs.Load();
        var scripts = UpdateScreenWorld.Scripts;
        lua.SetLoader((string fn, ref string _) =>
        {
            var path = Path.Combine(scripts, fn.Replace('.', '/') + ".lua");
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        });
        lua.Start(null, null);
    }

    public void Dispose()
    {
        lua.Dispose();
        world.Dispose();
    }

    private object? Run(string code) => lua.State.DoString(code, "test");

    private string WatchAndReadTheVideo()
    {
        Run("require('game.reward').watch(function(state, coins) got = state .. ' ' .. tostring(coins) end)");
        var title = GameObject.Find("RewardVideo")?.transform.Find("Screen/Title")?.GetComponent<Text>();
        Assert.NotNull(title);
        return title.text.Split('\n')[^1];
    }

    [Fact]
    public void The_video_says_the_amount_it_pays_in_the_language_of_the_menu()
    {
        Run("lang = require('game.lang') lang.set('en') require('game.reward').init(GameObject('GameServices'))");
        world.Host.Step(3); // started, loaded in the next frame

        Assert.Equal("50 coins", WatchAndReadTheVideo());
        world.Host.Step(60 * 5 + 5);
        Assert.Equal("earned 50", Run("return got"));
        Assert.Equal(50, GamePrefs.GetInt("game_coins", 0));

        world.Click(new System.Numerics.Vector2(520, 300)); // close the finished video
        world.Host.Step(3);

        // A change of language loads the next video with the new words.
        Run("lang.set('zh')");
        world.Host.Step(3);
        Assert.Equal("50 金币", WatchAndReadTheVideo());
    }
}
