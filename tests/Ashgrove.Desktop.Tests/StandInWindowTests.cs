using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The device plugin's and the publisher SDK's desktop stand-ins in a real window: the program
/// runs the stand-in demo scene as the Android player on a virtual X screen of its own, and a real
/// pointer answers the system dialog, opens the privacy center's ad page, flips its switch and
/// watches a reward video to its end. The demo logs where each control is; pictures of the screen
/// check that the control is drawn there.
/// </summary>
public class StandInWindowTests
{
    private sealed class StandInWindowFactAttribute : FactAttribute
    {
        public StandInWindowFactAttribute()
        {
            if (!File.Exists("/usr/bin/Xvfb")) Skip = "Xvfb is not installed (Debian package xvfb)";
            else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed (Debian package xdotool)";
        }
    }

    // The stand-ins' buttons and the privacy center's page background.
    private static readonly Color32 ButtonBlue = new(64, 115, 204, 255);
    private static readonly Color32 PageGrey = new(0xF2, 0xF3, 0xF5, 255);
    private static readonly Color32 EntryWhite = new(255, 255, 255, 255);

    private const string EntryLine = @"^standin: ad entry at (?<x>-?\d+),(?<y>-?\d+)$";
    private const string ToggleLine = @"^standin: ad toggle at (?<x>-?\d+),(?<y>-?\d+) (?<state>on|off)$";

    [StandInWindowFact]
    public void EachStandInAnswersARealPointerAndTheAdChoiceSurvivesARestart()
    {
        using var data = new DesktopProcess();
        using var screen = new StandInScreen();

        using (var run = new StandInWindowRun(screen, data.DataDir))
        {
            AnswerTheDialog(screen, run, "1-dialog");

            var copied = run.WaitFor(@"^standin: copied (?<text>.+)$").Groups["text"].Value;
            Assert.Equal(copied, screen.Clipboard());

            var (toggle, state) = OpenTheAdPage(screen, run, "2-privacy-list", "3-ad-page");
            Assert.Equal("on", state); // personalised ads are allowed until the player says otherwise
            screen.Click(toggle);
            run.WaitFor(@"^standin: ad toggle off$");

            var close = run.WaitForPoint(@"^standin: reward close at (?<x>-?\d+),(?<y>-?\d+)$");
            AssertColour(screen.Capture("4-reward-video"), close, ButtonBlue, "the reward video's Close button");
            Assert.DoesNotContain("standin: reward earned", run.Lines);
            run.WaitFor(@"^standin: reward video complete$", seconds: 30);
            run.WaitFor(@"^standin: reward earned$");
            screen.Capture("5-reward-earned");
            Assert.DoesNotContain("standin: reward video closed", run.Lines); // still on screen until closed

            screen.Click(close);
            run.WaitFor(@"^standin: reward video closed$");
            run.WaitFor(@"^standin: done$");
            Assert.Equal(0, run.WaitForExit());
            Assert.DoesNotContain("standin: reward missed", run.Lines);
            Assert.DoesNotContain("standin: no", run.Lines);
            Assert.Empty(run.Errors);
        }

        var prefs = File.ReadAllText(Path.Combine(data.DataDir, "playerprefs.json"));
        Assert.Matches("\"PIPADisBlock\"\\s*:\\s*1", prefs);

        // The same data folder again: the ad page opens with the switch as it was left.
        using (var again = new StandInWindowRun(screen, data.DataDir))
        {
            AnswerTheDialog(screen, again, "6-dialog-again");
            var (_, stateAgain) = OpenTheAdPage(screen, again, "7-privacy-list-again", "8-ad-page-again");
            Assert.Equal("off", stateAgain);
            Assert.Empty(again.Errors);
        }
    }

    private static void AnswerTheDialog(StandInScreen screen, StandInWindowRun run, string shot)
    {
        var yes = run.WaitForPoint(@"^standin: alert yes at (?<x>-?\d+),(?<y>-?\d+)$", seconds: 60);
        AssertColour(screen.Capture(shot), yes, ButtonBlue, "the dialog's Yes button");
        screen.Click(yes);
        run.WaitFor(@"^standin: yes$");
    }

    // The ad entry sits below the first screenful of the settings list: drag the list up until
    // the entry is on screen and the list has come to rest, then click it.
    private static ((int X, int Y) Toggle, string State) OpenTheAdPage(StandInScreen screen, StandInWindowRun run, string listShot, string pageShot)
    {
        const int titleBar = 96, half = 35;
        run.WaitFor(EntryLine);
        (int X, int Y) entry = (0, 0);
        for (int drags = 0; ; drags++)
        {
            var m = run.Settled(EntryLine);
            entry = (int.Parse(m.Groups["x"].Value), int.Parse(m.Groups["y"].Value));
            if (entry.Y >= half && entry.Y <= StandInScreen.Height - titleBar - half) break;
            Assert.True(drags < 4, $"the ad entry did not come on screen after {drags} drags (at {entry})");
            screen.Drag((640, 150), (640, 450));
        }
        AssertColour(screen.Capture(listShot), (entry.X, entry.Y), EntryWhite, "the ad entry", tolerance: 16 /* lit when the pointer is over it */);
        screen.Click(entry);

        var toggle = run.WaitFor(ToggleLine);
        var at = (int.Parse(toggle.Groups["x"].Value), int.Parse(toggle.Groups["y"].Value));
        var page = screen.Capture(pageShot);
        AssertColour(page, (640, 100), PageGrey, "the ad page's background");
        return (at, toggle.Groups["state"].Value);
    }

    private static void AssertColour(Texture2D shot, (int X, int Y) at, Color32 expected, string what, int tolerance = 8)
    {
        Color32 seen = shot.GetPixels32()[at.Y * shot.width + at.X];
        bool close = Math.Abs(seen.r - expected.r) <= tolerance && Math.Abs(seen.g - expected.g) <= tolerance && Math.Abs(seen.b - expected.b) <= tolerance;
        Assert.True(close, $"{what}: expected {expected} at {at}, the screen shows {seen}");
    }
}
