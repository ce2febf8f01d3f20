/*
 * Steps the update screen frame by frame inside an UpdateScreenWorld and checks the texts and the
 * bar that the player would see. Three tests give the update service fault rules and step until a
 * dialog or the Finish line appears, so the whole update runs. The other two start from a world
 * waiting at the version check and hand stages or questions straight to its hander. In both kinds
 * the dialog's buttons decide what follows: a retry, a cancelled update or play.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The update screen through whole runs against the update service (faults make it slow or make
/// files fail), headless: what the bar, the speed, the time left and the dialogs tell the player.
/// </summary>
public sealed partial class UpdateScreenTests
{
    private const string Dialog = "Dialog/Panel/";

    /// <summary>
    /// One snapshot per stepped frame. Speed and TimeLeft are the label texts as shown, empty while
    /// there is nothing to show; Bar runs from 0 to 1.
    /// </summary>
    private sealed record Frame(double Time, string Stage, float Bar, string Speed, string TimeLeft);

    /// <summary>
    /// Only these five stage names count, so other auto_update lines, such as "answer" or "retry
    /// chosen", leave the current stage as it was.
    /// </summary>
    [GeneratedRegex(@"^auto_update: (LocalVersion|FetchVersion|FetchManifest|DownloadRes|Finish) ")]
    private static partial Regex StageLine();

    // "剩余 12 秒  12 s left", "剩余约 2 分钟  about 2 min left"
    [GeneratedRegex(@"(?:(\d+) s left|about (\d+) min left)$")]
    private static partial Regex TimeLeftText();

    /// <summary>
    /// Scans the whole log and keeps the last stage line, so a stage lasts until the next one is
    /// logged; before the first it is the empty string.
    /// </summary>
    private static string CurrentStage(UpdateScreenWorld world) =>
        world.Lines.Select(l => StageLine().Match(l)).LastOrDefault(m => m.Success)?.Groups[1].Value ?? "";

    [Fact]
    public void ASlowRunFillsTheBarThroughEveryStageKeepsTheSpeedAndEstimatesTheTimeLeft()
    {
        // Slow answers at each step: the checks take a while, and every file waits before it comes
        // (the packs come first, then 31 scripts of a few kilobytes each).
        using var world = new UpdateScreenWorld(
            "--fault", "latency=400,path=/api/ver/get", "--fault", "latency=400,path=/content/rv2/windows/fat*",
            "--fault", "latency=400,path=/content/*/bundle/battle.*", "--fault", "latency=2000,path=/content/*/bundle/update_art.*",
            "--fault", "latency=100,path=/content/*/files/*");
        var frames = new List<Frame>();
        var overflow = new List<string>();
        bool finished = world.StepUntil(() => world.Lines.Contains("auto_update: Finish 0.00"), eachFrame: () =>
        {
            frames.Add(new Frame(world.Now, CurrentStage(world), world.Bar, UpdateScreenWorld.Text("Speed"), UpdateScreenWorld.Text("TimeLeft")));
            // Label overflow is sampled on frames 10, 20, 30 and so on; the findings are collected
            // here and asserted after the run.
            if (frames.Count % 10 == 0) overflow.AddRange(UpdateScreenWorld.Overflowing());
        });
        Assert.True(finished, string.Join("\n", world.Lines));

        // Never backwards; moving before the first file; full at the end.
        for (int i = 1; i < frames.Count; i++) Assert.True(frames[i].Bar >= frames[i - 1].Bar, $"the bar went back from {frames[i - 1].Bar} to {frames[i].Bar} in {frames[i].Stage}");
        // Two distinct values prove that the bar moved during the checks, and the upper bound
        // keeps them within its first fifth.
        var checks = frames.Where(f => f.Stage is "FetchVersion" or "FetchManifest").Select(f => f.Bar).Distinct().ToList();
        Assert.True(checks.Count >= 2 && checks.All(b => b is > 0 and <= 0.2f), "bar during the checks: " + string.Join(", ", checks));
        Assert.Equal(1f, world.Bar);

        // Once measured, the speed stays on the screen from file to file.
        var download = frames.Where(f => f.Stage == "DownloadRes").ToList();
        // SkipWhile drops only the leading frames without a speed. A blank later in the download
        // stays in the list and fails the check on all measured frames below.
        var measured = download.SkipWhile(f => f.Speed.Length == 0).ToList();
        Assert.True(measured.Count > download.Count / 2, $"the speed came late: {measured.Count} of {download.Count} frames");
        Assert.All(measured, f => Assert.NotEqual("", f.Speed));

        // The time left: hidden at first, then shown, and of the order of what the rest really took
        // (from bytes alone, while here each file's wait weighs more than its size).
        double end = download[^1].Time;
        Assert.Equal("", download[0].TimeLeft);
        // Pairs each estimate shown with the time that really remained until the last DownloadRes
        // frame.
        var estimates = download.Where(f => f.TimeLeft.Length > 0).Select(f => (Shown: Seconds(f.TimeLeft), Actual: end - f.Time)).ToList();
        Assert.True(estimates.Count > 10, $"the time left was shown in {estimates.Count} frames");
        // The estimate may be off by a factor of four, plus two seconds of slack. With 12 s really
        // left, anything from 1 to 50 s passes; the slack matters near the end, where the actual
        // time approaches zero.
        Assert.All(estimates, e => Assert.InRange(e.Shown, e.Actual / 4 - 2, e.Actual * 4 + 2));
        Assert.Empty(overflow.Distinct());
    }

    /// <summary>
    /// Turns the English end of the label into seconds: "12 s left" gives 12 and "about 2 min left"
    /// gives 120. Text of any other form fails the test.
    /// </summary>
    private static double Seconds(string timeLeft)
    {
        var m = TimeLeftText().Match(timeLeft);
        Assert.True(m.Success, $"not a time left: '{timeLeft}'");
        return m.Groups[1].Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 60 * double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void APackThatKeepsFailingIsNamedAndRetryingFinishesTheUpdate()
    {
        // This rule has a count, unlike the one for the failing script: the pack must fail long
        // enough to raise the dialog, yet a single retry must then get through to Finish.
        using var world = new UpdateScreenWorld("--fault", "status=500,path=/content/*/bundle/battle.*,count=3");
        Assert.True(world.StepUntil(() => UpdateScreenWorld.HasDialog), string.Join("\n", world.Lines));

        Assert.Equal("下载失败：资源包 battle", UpdateScreenWorld.Text(Dialog + "Title"));
        Assert.Equal("Download failed: the battle pack", UpdateScreenWorld.Text(Dialog + "TitleEn"));
        Assert.Empty(UpdateScreenWorld.Overflowing());

        world.Click(Dialog + "Button1");
        Assert.True(world.StepUntil(() => world.Lines.Contains("auto_update: Finish 0.00")), string.Join("\n", world.Lines));
        Assert.Contains("auto_update: answer RETRY_DOWNLOAD_FILE OK", world.Lines);
        Assert.Equal(1f, world.Bar);
    }

    [Fact]
    public void AScriptThatKeepsFailingIsNamedAsGameScriptsAndGivingUpOffersToPlay()
    {
        var script = Directory.GetFiles(Path.Combine(UpdateProcess.Releases, "content", "rv2", "windows", "files")).Select(Path.GetFileName).First()!;
        // The key is the file name up to its first dot. It selects the file in the fault rule, is
        // expected as the hander's LastInfo, and must not appear in the title. A name without a
        // dot would throw here.
        string key = script[..script.IndexOf('.')];
        using var world = new UpdateScreenWorld("--fault", $"status=500,path=/content/*/files/{key}.*");
        Assert.True(world.StepUntil(() => UpdateScreenWorld.HasDialog), string.Join("\n", world.Lines));

        Assert.Equal(key, world.Hander.LastInfo);
        var title = UpdateScreenWorld.Text(Dialog + "TitleEn");
        // The other files went ahead of its retries, so it is the last one left.
        Assert.Equal("Download failed: game scripts (1 file left)", title);
        Assert.Equal("下载失败：游戏脚本（还剩 1 个）", UpdateScreenWorld.Text(Dialog + "Title"));
        Assert.DoesNotContain(key, title);
        Assert.Empty(UpdateScreenWorld.Overflowing());

        // Button2 is pressed twice: the first press gives up the download and brings the cancelled
        // dialog, the second chooses to play from there.
        world.Click(Dialog + "Button2");
        Assert.Equal("The update was cancelled", UpdateScreenWorld.Text(Dialog + "TitleEn"));
        world.Click(Dialog + "Button2");
        Assert.Contains("auto_update: play chosen", world.Lines);
        Assert.Equal("Content is ready", UpdateScreenWorld.Text(Dialog + "TitleEn"));
    }

    [Fact]
    public void ARunThatDoesNotFitSaysHowMuchSpaceItNeedsAndOffersRetryOrPlay()
    {
        using var world = UpdateScreenWorld.WaitingAtTheVersionCheck();

        (string Info, string Zh, string En)[] cases =
        [
            ("123.41", "更新需要 123.5 MB 可用空间，请清理后重试。", "The update needs 123.5 MB free. Free some space and retry."),
            ("2048", "更新需要 2048.0 MB 可用空间，请清理后重试。", "The update needs 2048.0 MB free. Free some space and retry."),
            ("0.04M", "更新需要 0.1 MB 可用空间，请清理后重试。", "The update needs 0.1 MB free. Free some space and retry."),
            ("", "更新所需空间不足，请清理后重试。", "The update needs more free space. Free some and retry."),
        ];
        // The size is rounded up to the next tenth, so that the player is never told too little:
        // 123.41 becomes 123.5, where rounding to nearest would give 123.4. A trailing M is
        // accepted, and an empty info gives a sentence without a figure.
        foreach (var (info, zh, en) in cases)
        {
            world.Hander.handleProgressUI(Updater.UpdateStage.DiskFull, 0, info);
            world.Step();
            Assert.Equal(("存储空间不足", "Not enough free space"), (UpdateScreenWorld.Text(Dialog + "Title"), UpdateScreenWorld.Text(Dialog + "TitleEn")));
            Assert.Equal((zh, en), (UpdateScreenWorld.Text(Dialog + "Detail"), UpdateScreenWorld.Text(Dialog + "DetailEn")));
            Assert.Empty(UpdateScreenWorld.Overflowing());
        }

        // Retry is a new run with a hander of its own.
        var first = world.Hander;
        world.Click(Dialog + "Button1");
        Assert.Contains("auto_update: retry chosen", world.Lines);
        Assert.False(UpdateScreenWorld.HasDialog);
        Assert.Equal(2, world.Runs);
        Assert.NotSame(first, world.Hander);
        Assert.True(Updater.IsRunning);

        // world.Hander is now the new run's, so this shows that the second run can raise the
        // dialog too, and that play can be chosen from it.
        world.Hander.handleProgressUI(Updater.UpdateStage.DiskFull, 0, "5");
        world.Step();
        world.Click(Dialog + "Button2");
        Assert.Contains("auto_update: play chosen", world.Lines);
        Assert.Equal("Content is ready", UpdateScreenWorld.Text(Dialog + "TitleEn"));
    }

    [Fact]
    public void TheRetryQuestionNamesThePackOrCountsTheScriptsStillToCome()
    {
        using var world = UpdateScreenWorld.WaitingAtTheVersionCheck();

        // The name is the number as 32 hexadecimal digits, padded with zeros, so each script gets
        // a distinct name and checksum.
        static XFat.File Script(int i) => new() { name = $"{i:x32}", checksum = (uint)i };
        var pack = new XFat.Pack { name = "battle", checksum = 9 };
        (XFat.Entry Failing, XFat.Entry[] Queued, string Zh, string En)[] cases =
        [
            (pack, [Script(1)], "下载失败：资源包 battle", "Download failed: the battle pack"),
            (Script(1), [], "下载失败：游戏脚本（还剩 1 个）", "Download failed: game scripts (1 file left)"),
            (Script(1), [pack, .. Enumerable.Range(2, 11).Select(Script)], "下载失败：游戏脚本（还剩 12 个）", "Download failed: game scripts (12 files left)"),
        ];
        // The count is the failing script plus the scripts still queued, leaving packs out: in the
        // last case 1 + 11 = 12, although 12 entries are queued. When a pack fails, it is named
        // and no count is given.
        foreach (var (failing, queued, zh, en) in cases)
        {
            var hander = world.Hander;
            hander.SetFailingEntry(failing, queued.Select(e => new XFat.EntryDiff { type = e.type, remote = e }));
            string outcome = "";
            // The question is a coroutine that goes on only as the world is stepped, hence a wait
            // for the dialog before the click and another for the callback after it.
            Coroutines.Run(hander.handleComfirm(UpdaterHander.ComfirmState.RETRY_DOWNLOAD_FILE, () => outcome = "retry", () => outcome = "give up"));
            Assert.True(world.StepUntil(() => UpdateScreenWorld.HasDialog, 5));
            Assert.Equal((zh, en), (UpdateScreenWorld.Text(Dialog + "Title"), UpdateScreenWorld.Text(Dialog + "TitleEn")));
            Assert.Empty(UpdateScreenWorld.Overflowing());
            world.Click(Dialog + "Button1");
            Assert.True(world.StepUntil(() => outcome.Length > 0, 5));
            Assert.Equal("retry", outcome);
            // The dialog must be gone before the next case, or that case's wait for a dialog would
            // be met by this one.
            Assert.False(UpdateScreenWorld.HasDialog);
        }
    }
}
