using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The game's account flows in a real window, as the Android player with the publisher's
/// stand-in, from the first start through the content update to the menu: a real pointer signs
/// in with another app's account and the privacy center offers to unbind it; a verified minor
/// plays until the day's (short) allowance runs out and the game closes. The game logs where its
/// controls are; pictures of the screen check that they are drawn there.
/// </summary>
public class AccountWindowTests
{
    private sealed class AccountWindowFactAttribute : FactAttribute
    {
        public AccountWindowFactAttribute()
        {
            if (!File.Exists("/usr/bin/Xvfb")) Skip = "Xvfb is not installed (Debian package xvfb)";
            else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed (Debian package xdotool)";
        }
    }

    private const string Point = @" at (?<x>\d+),(?<y>\d+)$";

    // The stand-in's overlay buttons; the privacy center's unbind button (#2E7DD7).
    private static readonly Color32 ButtonBlue = new(64, 115, 204, 255);
    private static readonly Color32 UnbindBlue = new(0x2E, 0x7D, 0xD7, 255);

    private static bool Purple(Color32 c) => c.b > 170 && c.r > c.g + 25 && c.b > c.r + 30;

    [AccountWindowFact]
    public void AThirdAppSignInFromTheAccountPanelIsOfferedUnbindingInThePrivacyCenter()
    {
        using var data = new DesktopProcess();
        using var screen = new StandInScreen();
        using var run = new StandInWindowRun(screen, data.DataDir, "", "--platform", "android");

        var account = run.WaitForPoint("^game: menu Account" + Point, seconds: 90);
        var privacy = run.WaitForPoint("^game: menu Privacy" + Point);
        ClickUntil(screen, run, account, "^game: account panel, signed in as guest$");
        var thirdApp = run.WaitForPoint("^game: account ThirdApp" + Point);
        var close = run.WaitForPoint("^game: account Close" + Point);
        var panel = screen.Capture("account-1-panel");
        Assert.True(Share(panel, thirdApp.X - 70, thirdApp.Y + 22, 140, Purple) > 0.8, "the third-app button is drawn where it is logged");

        ClickUntil(screen, run, thirdApp, "^game: account signed in as third app$");
        run.WaitFor("^Publisher: logged in as ThirdApp$");
        screen.Capture("account-2-signed-in");

        // The privacy center is built now, after the sign-in: its settings page hears the login at once.
        // (Nothing lies under the panel's close button once the panel is gone, so a second try is harmless.)
        ClickUntil(screen, run, close, "^game: privacy center$", then: privacy);
        run.WaitFor("^PIP Login Suc$");
        var entry = run.WaitForPoint("^game: privacy entry 授权记录" + Point);
        Assert.InRange(entry.Y, 40, StandInScreen.Height - 140);
        screen.Capture("account-3-privacy");
        ClickUntil(screen, run, entry, "^game: privacy (unbind offered|nothing to unbind) at");

        var unbind = run.WaitForPoint("^game: privacy unbind offered" + Point);
        var page = screen.Capture("account-4-unbind");
        Assert.True(Share(page, unbind.X - 100, unbind.Y + 32, 200, c => Near(c, UnbindBlue)) > 0.9, "the unbind button is drawn where it is logged");
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("game: privacy nothing to unbind", StringComparison.Ordinal));
        Assert.Empty(run.Errors);
    }

    [AccountWindowFact]
    public void AVerifiedMinorsShortAllowanceEndsInThePromptAndTheQuit()
    {
        using var data = new DesktopProcess();
        using var screen = new StandInScreen();
        using var run = new StandInWindowRun(screen, data.DataDir, "", "--platform", "android", "--play-time-seconds", "5");

        ClickUntil(screen, run, run.WaitForPoint("^game: menu Account" + Point, seconds: 90), "^game: account panel, signed in as guest$");
        var verify = run.WaitForPoint("^game: account RealNameVerify" + Point);
        ClickUntil(screen, run, verify, "^game: account real-name verification$");
        run.WaitFor("^Publisher: real-name verification shown$");

        // The stand-in's choice sits in the middle of the window; "Verified minor" 80 units below the centre.
        (int X, int Y) minor = (StandInScreen.Width / 2, StandInScreen.Height / 2 - 80);
        Thread.Sleep(300); // drawn
        var choice = screen.Capture("minor-1-verification");
        Assert.True(Share(choice, minor.X - 100, minor.Y + 22, 200, c => Near(c, ButtonBlue)) > 0.9, "the stand-in's minor button");
        ClickUntil(screen, run, minor, "^RealNameVerified onSuc isAdult:False$");
        run.WaitFor("^game: account real name minor$");
        run.WaitFor("^TriggerAntiAddiction 是否已经自动弹窗：False-- CanPlayTime : 5$");
        run.WaitFor("^Publisher: play time is over for today, prompt shown$", seconds: 20);
        // Logged in the frame that makes it; on screen once that frame is drawn, for two seconds.
        static bool PromptDrawn(Texture2D shot) => Share(shot, 300, 360, 60, c => Near(c, new Color32(38, 38, 46, 255))) > 0.9;
        Assert.True(PromptDrawn(screen.CaptureWhen("minor-2-prompt", PromptDrawn)), "the play-time prompt's box");

        run.WaitFor("^TriggerAntiAddiction 是否已经自动弹窗：True-- CanPlayTime : 0$");
        Assert.Equal(0, run.WaitForExit());
        Assert.Empty(run.Errors);
    }

    // A click can be lost on a busy machine (pressed and released within one frame): click again
    // until the line that the click leads to is logged.
    private static void ClickUntil(StandInScreen screen, StandInWindowRun run, (int X, int Y) at, string pattern, (int X, int Y)? then = null)
    {
        for (int attempt = 0; ; attempt++)
        {
            screen.Click(at);
            if (then is { } next)
            {
                Thread.Sleep(300);
                screen.Click(next);
            }
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < 4)
            {
                if (run.Lines.Any(l => System.Text.RegularExpressions.Regex.IsMatch(l, pattern))) return;
                Thread.Sleep(100);
            }
            Assert.True(attempt < 2, $"three clicks at {at} did not lead to '{pattern}':\n{string.Join("\n", run.Lines)}");
        }
    }

    // Share of the pixels of one row (from x, width w, at height y from the bottom) that match.
    private static double Share(Texture2D shot, int x, int y, int w, Func<Color32, bool> match)
    {
        var pixels = shot.GetPixels32();
        int hits = 0;
        for (int i = x; i < x + w; i++)
        {
            if (match(pixels[y * shot.width + i])) hits++;
        }
        return (double)hits / w;
    }

    private static bool Near(Color32 seen, Color32 expected, int tolerance = 10) =>
        Math.Abs(seen.r - expected.r) <= tolerance && Math.Abs(seen.g - expected.g) <= tolerance && Math.Abs(seen.b - expected.b) <= tolerance;
}
