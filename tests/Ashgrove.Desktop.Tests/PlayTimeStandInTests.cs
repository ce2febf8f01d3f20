/*
 * Plays through the desktop publisher's daily count for a verified minor, with time moved on by
 * Host.Step(count, seconds) instead of a real wait. Allowance sets the day's seconds through the
 * command-line option, and Verify clicks through the real-name choice and collects what
 * PlayTimeHandler receives. Each notice carries the seconds left and whether the prompt came up by
 * itself. The tests of a later start rely on saved state, from an earlier world or written through
 * Sdk.State, and call Init instead of verifying again.
 */
using System.Numerics;
using Ashgrove.Desktop.Publisher;
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Publisher;

namespace Ashgrove.Desktop.Tests;

/// <summary>A verified minor's daily play time in the desktop publisher: the countdown, its end, and what a restart or a new day does to it.</summary>
public class PlayTimeStandInTests
{
    /// <summary>
    /// Clicks go by position, so both points have to stay on their buttons if the verification
    /// dialog's layout changes.
    /// </summary>
    private static readonly Vector2 VerifyAdult = new(-240, -80);
    private static readonly Vector2 VerifyMinor = new(0, -80);

    /// <summary>
    /// Parse returns null for zero or less, so the allowance passed in must be positive.
    /// </summary>
    private static DesktopOptions Allowance(int seconds) =>
        DesktopOptions.Parse(["--play-time-seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)], out _)!;

    private static List<PublisherPlayTimeResult> Verify(PublisherStandInWorld world, Vector2 choice)
    {
        // The handler is in place before the verification starts, so the first notice is caught
        // too. The list is returned while the handler still adds to it, so a test sees later
        // notices in the same list.
        var notices = new List<PublisherPlayTimeResult>();
        world.Sdk.RealName.PlayTimeHandler = notices.Add;
        world.Sdk.RealName.StartVerification();
        // The dialog needs a step to appear before it can be clicked.
        world.Host.Step();
        world.Click(choice);
        return notices;
    }

    [Fact]
    public void TheAllowanceRunsOutIntoThePromptThenTheNoticeWithAutoPopup()
    {
        using var world = new PublisherStandInWorld(options: Allowance(3));
        var notices = Verify(world, VerifyMinor);
        Assert.Equal(new[] { new PublisherPlayTimeResult(3, false) }, notices);

        Time.timeScale = 0; // a paused game still counts: play time is the player's, not the game's
        world.Host.Step(10, 0.25f); // 2.5 s of play
        Assert.Null(GameObject.Find(DesktopPlayTime.PromptName));
        // Four more steps bring the total to 3.5 s, past the allowance of 3.
        world.Host.Step(4, 0.25f);
        Assert.NotNull(GameObject.Find(DesktopPlayTime.PromptName));
        Assert.Single(notices); // the prompt is on screen before the game hears of it

        // The cast drops any fraction of a step, so one step is added to get past the end of the
        // prompt.
        world.Host.Step((int)(DesktopPlayTime.PromptSeconds / 0.25f) + 1, 0.25f);
        world.Host.Step(4, 0.25f);
        Assert.Equal(new[] { new PublisherPlayTimeResult(3, false), new PublisherPlayTimeResult(0, true) }, notices);
    }

    [Fact]
    public void TheShellsHandlerLogsTheNoticeAndQuitsAtTheEnd()
    {
        using var world = new PublisherStandInWorld(options: Allowance(2));
        // No PlayTimeHandler is set in this test, because the shell's own handling is what it
        // checks.
        GameSDK.InitSunpath();
        world.Host.Step();
        world.Sdk.RealName.StartVerification();
        world.Host.Step();
        world.Click(VerifyMinor);
        Assert.True(Log.Memory.Contains("TriggerAntiAddiction 是否已经自动弹窗：False-- CanPlayTime : 2"));
        Assert.False(Application.quitRequested);

        // 5 s in all, which has to cover the 2 s allowance and the time the prompt stays up.
        world.Host.Step(20, 0.25f);

        Assert.True(Log.Memory.Contains("TriggerAntiAddiction 是否已经自动弹窗：True-- CanPlayTime : 0"));
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void AVerifiedAdultStopsTheCount()
    {
        using var world = new PublisherStandInWorld(options: Allowance(2));
        var notices = Verify(world, VerifyMinor);
        // Uses 1 s of the 2 s, so the count is still running when the adult is verified. The 5 s
        // that follow would run it out if it had not stopped.
        world.Host.Step(4, 0.25f);
        Verify(world, VerifyAdult);
        world.Host.Step(20, 0.25f);

        Assert.Single(notices);
        Assert.Null(world.Sdk.PlayTimeClock);
        Assert.Null(GameObject.Find(DesktopPlayTime.PromptName));
    }

    [Fact]
    public void ARestartGoesOnWithTheDaysCountAndANewDayStartsAfresh()
    {
        var data = Path.Combine(Path.GetTempPath(), "ashgrove-playtime-" + Guid.NewGuid().ToString("N"));
        // A fixed day keeps the result independent of the real date and of a test that runs across
        // midnight.
        var day = new DateOnly(2026, 12, 25);
        try
        {
            using (var world = new PublisherStandInWorld(data, Allowance(30)))
            {
                // Set before the verification, so that the count belongs to this day from its
                // first second.
                world.Sdk.Today = () => day;
                Verify(world, VerifyMinor);
                world.Host.Step(48, 0.25f); // 12 s
                Application.Quit(); // the count is saved on the way out
            }
            // Starts a new world on the saved folder without any click: that the player is a minor
            // must come from the saved state. The day and the handler are set before Init, so the
            // notice that follows uses the one and reaches the other.
            List<PublisherPlayTimeResult> Start(DateOnly today)
            {
                using var world = new PublisherStandInWorld(data, Allowance(30));
                world.Sdk.Today = () => today;
                var notices = new List<PublisherPlayTimeResult>();
                world.Sdk.RealName.PlayTimeHandler = notices.Add;
                world.Sdk.Init(_ => { }, (c, m) => { });
                world.Host.Step();
                return notices;
            }
            // 30 s less the 12 s already played leaves 18; on the next day the full 30 are there
            // again.
            Assert.Equal(new[] { new PublisherPlayTimeResult(18, false) }, Start(day));
            Assert.Equal(new[] { new PublisherPlayTimeResult(30, false) }, Start(day.AddDays(1)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void AStartWithTheDaysAllowanceUsedUpShowsThePromptAtOnce()
    {
        using var world = new PublisherStandInWorld(options: Allowance(60));
        world.Sdk.State.RealName = DesktopRealName.Minor;
        // Written in the culture-independent yyyy-MM-dd form and taken from the world's own Today,
        // so the used seconds count for the current day.
        world.Sdk.State.PlayTimeDay = world.Sdk.Today().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // More than the allowance of 60, yet the notice below reports 0 seconds left and not -15.
        world.Sdk.State.PlayTimeUsed = 75;
        world.Sdk.State.Save();
        var notices = new List<PublisherPlayTimeResult>();
        world.Sdk.RealName.PlayTimeHandler = notices.Add;

        world.Sdk.Init(_ => { }, (c, m) => { });
        world.Host.Step();
        Assert.NotNull(GameObject.Find(DesktopPlayTime.PromptName));
        // As when time runs out during play, the prompt comes first and the notice only after it,
        // so time has to pass before the list is compared.
        world.Host.Step(10, 0.25f);

        Assert.Equal(new[] { new PublisherPlayTimeResult(0, true) }, notices);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("soon")]
    public void TheAllowanceOptionTakesPositiveWholeSecondsOnly(string value)
    {
        // Zero, a negative number and a word are refused in the same way: no options come back,
        // and the message quotes the value as it was typed.
        Assert.Null(DesktopOptions.Parse(["--play-time-seconds", value], out var error));
        Assert.Equal($"--play-time-seconds needs a positive whole number, got '{value}'", error);
    }
}
