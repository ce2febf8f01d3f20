/*
 * Opens the menu scene in process, sends it pointer and key events, and checks the outcome in the
 * interface objects, the log and the preferences file. The volume rows on screen are numbered 1 to
 * 3, but the log numbers the volumes differently: row 3, the interface, is volume 0. Elements are
 * found by their path under the menu, so a panel must be opened before its parts are read, and a
 * path that finds nothing shows that a panel has closed.
 */
using System.Text.RegularExpressions;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Desktop.Tests;

/// <summary>The menu's settings and back key driven headless with pointer and key events.</summary>
public sealed class GameSettingsTests : TempDataFolder
{
    private const string Box = "SettingsPanel/Box/";

    /// <summary>
    /// Checks that the panel really opened, so a failed click is reported here and not as a missing
    /// object later.
    /// </summary>
    private static void OpenSettings(GameSceneWorld world)
    {
        world.Click("Settings");
        Assert.NotNull(GameSceneWorld.TryFind(Box + "Volume1"));
    }

    [Theory]
    [InlineData("en", "Music", "Effects", "Interface")]
    [InlineData("zh", "音乐", "音效", "界面")]
    public void TheVolumeRowsAreNamedForWhatTheyCarry(string lang, string music, string effects, string ui)
    {
        // The coin count matters even though it is 0: GameSceneWorld writes the preferences,
        // language included, only when a count is given.
        using var world = new GameSceneWorld(Data, 0, lang);
        OpenSettings(world);
        Assert.Equal([music, effects, ui], Enumerable.Range(1, 3).Select(i => GameSceneWorld.Get<Text>(Box + "Label" + i).text));
    }

    [Fact]
    public void DraggingASliderMovesItsVolumeStepByStepAndThePreferencesKeepIt()
    {
        // This world must be disposed before the second one opens on the same folder, which stands
        // for a restart of the game.
        using (var world = new GameSceneWorld(Data, 0))
        {
            OpenSettings(world);
            Assert.Equal("100%", GameSceneWorld.Get<Text>(Box + "Value1").text);

            // The music row, dragged from its handle at the right end to a third of the way.
            world.Drag(GameSceneWorld.At(Box + "Volume1/HandleArea/Handle"), GameSceneWorld.At(Box + "Volume1", 0.32f));
            // Only changes of volume 1 are collected, each logged with one decimal.
            var steps = world.LogLines.Select(l => Regex.Match(l, @"^game: volume 1 = (\d\.\d)$")).Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
            Assert.True(steps.Count >= 3, "the volume follows the drag: " + string.Join(", ", steps));
            // These are strings, but all have the form d.d, so their text order is also their
            // numeric order.
            Assert.Equal(steps.OrderDescending(), steps);
            // The drag ends at 0.32 of the width, which lands on the step 0.3; the preferences
            // keep it as the whole number 30.
            Assert.Equal("0.3", steps[^1]);
            Assert.Equal("30%", GameSceneWorld.Get<Text>(Box + "Value1").text);
            Assert.Equal(30, world.Pref("game_volume_1"));
            // The loop that plays already goes on at the new level.
            var music = GameObject.Find("music")?.GetComponent<Ashgrove.Engine.Audio.AudioSource>();
            Assert.NotNull(music);
            Assert.True(music.isPlaying && music.loop);
            Assert.Equal(0.3f, music.volume, 3);

            // A press alone sets the interface row; the other rows stay.
            world.Click(GameSceneWorld.At(Box + "Volume3", 0.01f));
            // The third row drives volume 0, hence the different number.
            Assert.Contains("game: volume 0 = 0.0", world.LogLines);
            Assert.Equal("0%", GameSceneWorld.Get<Text>(Box + "Value3").text);
            Assert.Equal("100%", GameSceneWorld.Get<Text>(Box + "Value2").text);
            Assert.Empty(world.Errors);
        }

        // No coin count is passed, so the preferences file left by the first world is not
        // overwritten. Passing one would replace it and lose the volumes.
        using var again = new GameSceneWorld(Data);
        OpenSettings(again);
        Assert.Equal(["30%", "100%", "0%"], Enumerable.Range(1, 3).Select(i => GameSceneWorld.Get<Text>(Box + "Value" + i).text));
        // The order is by volume number, not by row: interface 0.00, music 0.30, effects 1.00. On
        // screen the same values read 30%, 100%, 0%.
        Assert.Contains(again.LogLines, l => l == "game: settings lang=en volumes=0.00,0.30,1.00 mute=false");
    }

    [Fact]
    public void MuteDimsEverySliderAndMarksItAndUnmuteBringsThemBack()
    {
        using var world = new GameSceneWorld(Data, 0);
        OpenSettings(world);
        // The component is kept, not just its colour, so that the colour can be read again after
        // unmuting and compared with the one saved next.
        var fill = GameSceneWorld.Get<Image>(Box + "Volume1/FillArea/Fill");
        var bright = fill.color;
        // The marks exist from the start and are only switched on and off, so Find succeeds even
        // while they are hidden.
        Assert.All(Enumerable.Range(1, 3), i => Assert.False(GameSceneWorld.Find(Box + "Volume" + i + "/Muted").gameObject.activeSelf));

        world.Click(Box + "Mute");
        Assert.Contains("game: mute true", world.LogLines);
        Assert.Contains("game: music off", world.LogLines);
        Assert.Equal("Mute: on", GameSceneWorld.Label(Box + "Mute"));
        foreach (int i in new[] { 1, 2, 3 })
        {
            var mark = GameSceneWorld.Find(Box + "Volume" + i + "/Muted");
            Assert.True(mark.gameObject.activeSelf);
            Assert.Equal("Muted", mark.GetComponent<Text>()!.text);
            var c = GameSceneWorld.Get<Image>(Box + "Volume" + i + "/FillArea/Fill").color;
            // Nearly equal red, green and blue mean grey, whatever the brightness.
            Assert.True(Math.Abs(c.r - c.g) < 0.01f && Math.Abs(c.g - c.b) < 0.01f, $"row {i} is grey while muted: {c}");
        }
        Assert.Equal(1, world.Pref("game_mute"));

        world.Click(Box + "Mute");
        // Lines before the music went off are skipped, so an earlier "music on" cannot satisfy
        // this check.
        Assert.Contains("game: music on", world.LogLines.SkipWhile(l => l != "game: music off"));
        Assert.False(GameSceneWorld.Find(Box + "Volume1/Muted").gameObject.activeSelf);
        Assert.Equal(bright, fill.color);
        Assert.Equal(0, world.Pref("game_mute"));
    }

    [Fact]
    public void EscapeOnTheMenuAsksWhetherToQuitNoStaysAndYesQuits()
    {
        using var world = new GameSceneWorld(Data, 0);
        world.Press(KeyCode.Escape);
        Assert.Equal("Quit the game?", GameSceneWorld.Get<Text>("QuitDialog/Box/Title").text);
        world.Click("QuitDialog/Box/No");
        Assert.Contains("game: quit cancelled", world.LogLines);
        // One more frame is stepped before the dialog is expected to be gone.
        world.Host.Step();
        Assert.Null(GameSceneWorld.TryFind("QuitDialog"));
        // Has to be read before Yes is clicked, which sets it.
        Assert.False(Application.quitRequested);

        // With a panel open, the key closes it first.
        OpenSettings(world);
        world.Press(KeyCode.Escape);
        world.Host.Step();
        Assert.Null(GameSceneWorld.TryFind("SettingsPanel"));
        Assert.Null(GameSceneWorld.TryFind("QuitDialog"));

        // With the panel closed, the key brings up the quit dialog again; the next click would
        // throw if it had not.
        world.Press(KeyCode.Escape);
        world.Click("QuitDialog/Box/Yes");
        // Compares whole lines, so the earlier "game: quit cancelled" does not count.
        Assert.Contains("game: quit", world.LogLines);
        Assert.True(Application.quitRequested);
    }
}
