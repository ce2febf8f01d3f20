/*
 * Checks which sound names a GameSound component asks for when its button is clicked, its toggle
 * changes or its object is enabled. The component plays through the static delegate
 * GameSound.Play, which Record replaces with one that adds each name to a list. The last test
 * leaves the delegate alone and shows that it leads to the sound manager.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Audio;

namespace Ashgrove.Shell.Tests.Audio;

public class GameSoundTests
{
    [Fact]
    public void ButtonPlaysItsSoundOnEveryClick()
    {
        using var host = new HeadlessHost();
        var played = Record();
        var go = new GameObject("btn");
        var button = go.AddComponent<Button>();
        go.AddComponent<GameSound>().soundDefine = "click";
        host.Step();

        button.onClick.Invoke();
        button.onClick.Invoke();
        Assert.Equal(["click", "click"], played);
    }

    [Theory]
    [InlineData("on", "", new[] { "on" })]
    [InlineData("on", "off", new[] { "on", "off" })]
    public void ToggleChoosesTheSoundByItsNewValue(string whenOn, string whenOff, string[] expected)
    {
        using var host = new HeadlessHost();
        var played = Record();
        var go = new GameObject("toggle");
        var toggle = go.AddComponent<Toggle>();
        // The toggle is switched off before the sound component is added, so this change cannot be
        // recorded.
        toggle.isOn = false;
        var sound = go.AddComponent<GameSound>();
        sound.soundDefine = whenOn;
        sound.soundDefine2 = whenOff;
        host.Step();

        // Two changes are made in both cases. The first case expects one name, as only switching
        // on has a sound there.
        toggle.isOn = true;
        toggle.isOn = false;
        Assert.Equal(expected, played);
    }

    [Fact]
    public void AutoPlayPlaysOnEveryEnableAndIgnoresClicks()
    {
        using var host = new HeadlessHost();
        var played = Record();
        var go = new GameObject("panel");
        // The object stays inactive while it is set up, so the name and autoPlay are in place
        // before the first enable.
        go.SetActive(false);
        var button = go.AddComponent<Button>();
        var sound = go.AddComponent<GameSound>();
        sound.soundDefine = "open";
        sound.autoPlay = true;

        go.SetActive(true);
        host.Step();
        // This click would add a third name if autoPlay did not turn clicks off; the two expected
        // names come from the two activations.
        button.onClick.Invoke();
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(["open", "open"], played);
    }

    [Fact]
    public void TheSoundManagerIsThePlayerOfNamedSounds()
    {
        using var host = new HeadlessHost();
        // Getting the instance is enough to set the delegate. The unregistered name then reaches
        // the manager, whose error message proves the link.
        _ = AudioManager.Instance;
        GameSound.Play!("unregistered");
        Assert.True(Log.Memory.Contains(LogLevel.Error, "[AudioManager.Play]: Can't find define(unregistered) audio config!"));
    }

    private static List<string> Record()
    {
        // The manager is created first because that sets the delegate; created later, it could
        // replace the recorder.
        _ = AudioManager.Instance;
        var played = new List<string>();
        GameSound.Play = played.Add;
        return played;
    }
}
