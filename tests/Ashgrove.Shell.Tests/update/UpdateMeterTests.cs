using System.Globalization;
using Ashgrove.Shell.Tests.Script;

namespace Ashgrove.Shell.Tests.Update;

/// <summary>
/// The update screen's meter (content/scripts/update/meter.lua) fed with made-up reports on a
/// clock of its own: the bar across the stages, the held speed text and the time left.
/// </summary>
public sealed class UpdateMeterTests : IDisposable
{
    private readonly ScriptWorld world = new();
    private double now, doneKb;

    public UpdateMeterTests()
    {
        world.AddModule("update.meter", File.ReadAllText(MeterSource()));
        world.Run("Meter = require('update.meter'); m = Meter.new(); S = Updater.UpdateStage");
    }

    public void Dispose() => world.Dispose();

    private static string MeterSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ashgrove.slnx"))) return Path.Combine(dir.FullName, "content", "scripts", "update", "meter.lua");
        }
        throw new DirectoryNotFoundException("no repository above " + AppContext.BaseDirectory);
    }

    private double Bar(string stage, double p) => Convert.ToDouble(world.Lua.DoString(Invariant($"return m:report(S.{stage}, {p})"), "t"), CultureInfo.InvariantCulture);

    // Seconds left after one report, or null when none is shown.
    private double? Sample(double doneKb, double totalKb, double at)
    {
        (now, this.doneKb) = (at, doneKb);
        var left = world.Lua.DoString(Invariant($"return m:sample({doneKb * 1024}, {totalKb * 1024}, {at})"), "t");
        return left == null ? null : Convert.ToDouble(left, CultureInfo.InvariantCulture);
    }

    // Reports every 60th of a second for that long, at a steady speed; the last answer.
    private double? Run(double kbPerSecond, double totalKb, double seconds)
    {
        double? left = null;
        for (int i = 0, frames = (int)Math.Round(seconds * 60); i < frames; i++)
            left = Sample(Math.Min(totalKb, doneKb + kbPerSecond / 60), totalKb, now + 1.0 / 60);
        return left;
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void The_bar_gives_each_check_a_share_and_never_goes_back()
    {
        (string Stage, double P, double Bar)[] reports =
        [
            ("LocalVersion", 0, 0),
            ("FetchVersion", 0.1, 0.02),
            ("FetchVersion", 0.5, 0.1),
            ("FetchManifest", 0.5, 0.1),
            ("FetchManifest", 0.75, 0.15),
            ("FetchManifest", 1, 0.2),
            ("DownloadRes", 0, 0.2),
            ("DownloadRes", 0.5, 0.6),
            ("DownloadRes", 0.25, 0.6), // a failed file went back
            ("LagNet", 0, 0.6),
            ("DownloadRes", 1, 1),
            ("Finish", 0, 1),
        ];
        foreach (var (stage, p, bar) in reports) Assert.Equal(bar, Bar(stage, p), 5);

        world.Run("m = Meter.new()");
        Assert.Equal(1, Bar("Finish", 0), 5); // an update with nothing to download
    }

    [Fact]
    public void The_speed_text_stays_until_a_new_one_is_measured()
    {
        world.Run("""
            seen = {}
            for _, s in ipairs({ "", "1.2MB/S", "", "", "500.0KB/S", "" }) do seen[#seen + 1] = m:speed_text(s) end
            seen = table.concat(seen, "|")
            """);
        Assert.Equal("|1.2MB/S|1.2MB/S|1.2MB/S|500.0KB/S|500.0KB/S", world.Global<string>("seen"));
    }

    [Fact]
    public void Without_a_speed_from_the_driver_the_meter_shows_its_own()
    {
        Run(512, 6000, 2);
        Assert.Equal("500.0KB/S", world.Lua.DoString("return m:speed_text('')", "t"));
        Run(2048, 60000, 6);
        Assert.Equal("2.0MB/S", world.Lua.DoString("return m:speed_text('')", "t"));
        // Once the driver has timed a file, its text is the one held.
        Assert.Equal("1.5MB/S", world.Lua.DoString("m:speed_text('1.5MB/S'); return m:speed_text('')", "t"));
    }

    [Fact]
    public void A_steady_download_is_estimated_after_a_warm_up_and_follows_a_change_of_speed()
    {
        Assert.Null(Run(100, 6000, 1.4));
        Assert.InRange(Run(100, 6000, 0.2).GetValueOrDefault(), 58, 59);
        Assert.InRange(Run(100, 6000, 28.4).GetValueOrDefault(), 29.9, 30.6);
        // Twice as fast: after a window of some seconds the estimate has followed.
        Assert.InRange(Run(200, 6000, 6).GetValueOrDefault(), 9, 9.6);
        Assert.Null(Sample(6000, 6000, now + 1));
    }

    [Fact]
    public void Waiting_before_the_first_byte_does_not_count_and_a_stall_withdraws_the_estimate()
    {
        // Ten seconds of nothing (a question, a slow first answer), then 100 KB/s.
        Assert.Null(Run(0, 3000, 10));
        Assert.InRange(Run(100, 3000, 3).GetValueOrDefault(), 27, 27.6);

        // Bytes stop: the estimate stays a while, then goes until they move again.
        Assert.NotNull(Run(0, 3000, 2.5));
        Assert.Null(Run(0, 3000, 1));
        Assert.NotNull(Run(100, 3000, 1.5));
    }

    [Fact]
    public void A_failed_file_going_back_never_gives_a_negative_estimate()
    {
        Run(100, 3000, 5);
        // The last estimate stays while the speed is measured afresh from where the file started.
        Assert.NotNull(Sample(200, 3000, now + 0.1));
        Assert.InRange(Run(100, 3000, 3).GetValueOrDefault(), 24.9, 25.6);
    }

    [Theory]
    [InlineData(0.2, "eta_seconds", 1, null)]
    [InlineData(12.3, "eta_seconds", 13, null)]
    [InlineData(59.2, "eta_minutes", 1, null)]
    [InlineData(89, "eta_minutes", 1, null)]
    [InlineData(91, "eta_minutes", 2, null)]
    [InlineData(3580, "eta_hours", 1, 0)]
    [InlineData(5110, "eta_hours", 1, 25)]
    public void Time_left_is_seconds_under_a_minute_then_whole_minutes_then_hours_and_minutes(double seconds, string key, int first, int? second)
    {
        world.Run(Invariant($"k, a, b = Meter.eta_key({seconds})"));
        Assert.Equal(key, world.Global<string>("k"));
        Assert.Equal(first, world.Global<long>("a"));
        Assert.Equal(second, world.Lua.DoString("return b", "t") is { } b ? Convert.ToInt32(b, CultureInfo.InvariantCulture) : null);
    }
}
