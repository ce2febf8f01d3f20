using System.Diagnostics;
using System.Globalization;
using Ashgrove.ContentBuild;
using Ashgrove.EndToEnd.Tests;

namespace Ashgrove.Bench;

/// <summary>
/// Release day on one machine: N players, each a process running the real update driver over a
/// data folder of its own, several at once, update through Varnish in front of nginx and two
/// version service copies. Three runs: nothing stopped, the origin killed once half of the
/// players have finished, and one version service copy stopped then. Reported: requests that
/// reached the origin per distinct file (goal 1), failed players (goal 0), update time p50 and
/// p99 (process start to the end of the update), and the bytes the tier sent.
/// </summary>
public static class LoadBenchmark
{
    private const int Version = 22230;

    public static int Run(BenchArgs args)
    {
        var rows = Rows(args.Int("players", 1000), args.Int("parallel", 12), args.Int("files", 40), args.Int("file-kib", 32)).ToList();
        SuiteRow.Print(rows);
        return rows.Any(r => r.Met == false) ? 1 : 0;
    }

    /// <summary>The player process: <c>load-player BUILTIN DATA GATEWAY</c>; prints one result line.</summary>
    public static int Player(string builtin, string data, string gateway)
    {
        var result = LoadPlayer.Play(builtin, data, gateway, Version, TimeSpan.FromMinutes(2));
        Console.Out.WriteLine(result.ToLine());
        return result.Finished ? 0 : 1;
    }

    public static IEnumerable<SuiteRow> Rows(int players, int parallel, int files, int fileKiB)
    {
        var name = SuiteRow.F($"load {players:#,0} players ({files} x {fileKiB} KiB) via Varnish");
        foreach (var stopped in new[] { "", "origin", "copy" })
        {
            LoadReport? measured = null;
            string why = "";
            try
            {
                measured = Measure(players, parallel, files, fileKiB, stopped).GetAwaiter().GetResult();
            }
            catch (InvalidOperationException e)
            {
                why = e.Message;
            }
            if (measured is not { } report)
            {
                yield return SuiteRow.Missing(name + (stopped == "" ? "" : ", " + stopped + " stopped"), why);
                continue;
            }
            Console.WriteLine($"load ({(stopped == "" ? "nothing stopped" : stopped + " stopped half-way")}): {report}");
            var label = name + stopped switch { "origin" => ", origin killed half-way", "copy" => ", a version copy stopped half-way", _ => "" };
            yield return new SuiteRow(label + ", failed updates", SuiteRow.F($"{report.Failed.Count} of {players:#,0}"), "-", null, "= 0", report.Failed.Count == 0);
            yield return SuiteRow.AtMost(label + ", origin requests per file", SuiteRow.F($"{report.OriginFileRequests} requests"),
                SuiteRow.F($"{report.DistinctFiles} files"), report.OriginPerFile, 1.0);
            yield return SuiteRow.Figure(label + ", update p50 / p99", SuiteRow.F($"{report.P50Seconds * 1000:0} / {report.P99Seconds * 1000:0} ms"));
            yield return SuiteRow.Figure(label + ", bytes through the tier", SuiteRow.F($"{report.TierBytes / 1048576.0:0.0} MiB"));
        }
    }

    private static async Task<LoadReport> Measure(int players, int parallel, int files, int fileKiB, string stopped)
    {
        var root = Path.Combine(Path.GetTempPath(), "ashgrove-bench-load-" + Guid.NewGuid().ToString("N"));
        try
        {
            var builtin = Path.Combine(root, "builtin");
            var releases = Path.Combine(root, "releases");
            new ContentBuilder(UpdateBenchmark.Source(root, "installed", 1, 16, 0), builtin).Build();
            new ContentPublisher(UpdateBenchmark.Source(root, "next", files, fileKiB << 10, 1), releases,
                new PublishOptions { VersionCode = Version, Platform = "windows" }).Publish();
            await using var stack = await ServingStack.StartAsync(root, releases, copies: 2);
            Func<Task>? halfway = stopped switch
            {
                "origin" => () => { stack.StopOrigin(); return Task.CompletedTask; },
                "copy" => () => stack.StopCopyAsync(0),
                _ => null,
            };
            var program = Path.Combine(AppContext.BaseDirectory, "Ashgrove.Bench");
            return await LoadRun.RunAsync(stack, players, parallel,
                (i, cancel) => PlayInProcess(program, builtin, Path.Combine(root, "players", i.ToString(CultureInfo.InvariantCulture)), stack.TierUrl, cancel),
                halfway);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static async Task<LoadPlayerResult> PlayInProcess(string program, string builtin, string data, string gateway, CancellationToken cancel)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "load-player", builtin, data, gateway }) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync(cancel);
        var error = p.StandardError.ReadToEndAsync(cancel);
        await p.WaitForExitAsync(cancel);
        var line = (await output).Split('\n').Select(LoadPlayerResult.Parse).LastOrDefault(r => r != null);
        // A thousand players' stores would fill the disk; what they downloaded was checked by the player.
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        // The player's time is the whole launch, process start included.
        return line is { } r
            ? r with { Seconds = clock.Elapsed.TotalSeconds }
            : new LoadPlayerResult(false, clock.Elapsed.TotalSeconds, 0, 0, $"exit {p.ExitCode}: {(await error).Trim()}");
    }
}
