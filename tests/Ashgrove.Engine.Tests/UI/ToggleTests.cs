/*
 * Checks toggles alone and in a group, with states set from code and by simulated mouse clicks in
 * a headless UiWorld. Group builds three toggles, runs a frame and empties the change log, so a
 * test records only the changes it causes. The tests then compare the final states, the order of
 * the notices, or both.
 */
using System.Numerics;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.UI;

public class ToggleTests : IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    private (ToggleGroup Group, Toggle[] Toggles, List<string> Changes) Group(bool allowSwitchOff)
    {
        var group = world.Element("group", new Vector2(600, 100), default, typeof(ToggleGroup)).GetComponent<ToggleGroup>()!;
        group.allowSwitchOff = allowSwitchOff;
        var changes = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // The centres lie at x = -200, 0 and 200 from the middle of the 1280 × 720 screen, so
            // the tests click at 440, 640 and 840 with y = 360.
            var t = UiWorld.Element($"t{i}", group.transform, new Vector2(100, 100), new Vector2(-200 + 200 * i, 0), typeof(Image), typeof(Toggle)).GetComponent<Toggle>()!;
            t.group = group;
            // A for loop has one variable shared by its closures; without this copy the notices
            // would be named t3.
            int index = i;
            t.onValueChanged.AddListener(on => changes.Add($"t{index}:{on}"));
            toggles[i] = t;
        }
        // When switching off is not allowed, t0 is on after this frame, so the log is emptied only
        // afterwards.
        world.Frame();
        changes.Clear();
        return (group, toggles, changes);
    }

    [Fact]
    public void TurningOneOnTurnsTheOthersOff()
    {
        var (group, t, changes) = Group(false);
        Assert.True(t[0].isOn);

        t[2].isOn = true;

        Assert.Equal(new[] { false, false, true }, t.Select(x => x.isOn));
        // The old toggle reports before the new one.
        Assert.Equal(new[] { "t0:False", "t2:True" }, changes);
        Assert.Same(t[2], group.GetFirstActiveToggle());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheLastToggleStaysOnUnlessTheGroupAllowsSwitchingOff(bool allowSwitchOff, bool stillOn)
    {
        var (_, t, changes) = Group(allowSwitchOff);
        t[1].isOn = true;
        changes.Clear();

        world.Click(new Vector2(640, 360));

        Assert.Equal(stillOn, t[1].isOn);
        Assert.Equal(stillOn ? Array.Empty<string>() : new[] { "t1:False" }, changes);
    }

    [Fact]
    public void ClicksSwitchBetweenToggles()
    {
        var (_, t, _) = Group(false);
        world.Click(new Vector2(840, 360));
        Assert.True(t[2].isOn);
        Assert.False(t[0].isOn);
        world.Click(new Vector2(440, 360));
        Assert.True(t[0].isOn);
        Assert.False(t[2].isOn);
    }

    [Fact]
    public void AStandaloneToggleFlipsAndCanBeSetWithoutNotice()
    {
        var t = world.Element("t", new Vector2(100, 100), default, typeof(Image), typeof(Toggle)).GetComponent<Toggle>()!;
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        world.Frame();
        world.Click(new Vector2(640, 360));
        world.Click(new Vector2(640, 360));
        // A notice here would add a third entry to seen.
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(t.isOn);
    }
}
