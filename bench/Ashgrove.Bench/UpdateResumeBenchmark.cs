using System.Diagnostics;
using Ashgrove.ContentBuild;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;
using Ashgrove.UpdateServer;

namespace Ashgrove.Bench;

/// <summary>
/// A launch that dies half-way through a 64 MiB file, then the next launch: the bytes the server
/// sent for that file over both launches, against the file's size. The first launch is held at
/// exactly half by the server (a stall) and ends as a killed process would: its engine world is
/// torn down with the transfer under way.
/// </summary>
public static class UpdateResumeBenchmark
{
    private const int FileMiB = 64;
    private const int NextCode = 22230;

    public static (long Sent, long Size, double ResumeSeconds) Measure()
    {
        var root = Path.Combine(Path.GetTempPath(), "ashgrove-bench-resume-" + Guid.NewGuid().ToString("N"));
        try
        {
            var builtin = UpdateBenchmark.Source(root, "installed", 1, 16, 0);
            var next = UpdateBenchmark.Source(root, "next", 1, FileMiB << 20, 1);
            var releases = Path.Combine(root, "releases");
            new ContentBuilder(builtin, Path.Combine(root, "builtin")).Build();
            var published = new ContentPublisher(next, releases, new PublishOptions { VersionCode = NextCode, Platform = "windows" }).Publish();
            var server = new UpdateServerHost();
            var baseUrl = server.StartAsync(new UpdateServerOptions { ReleasesFolder = releases }).GetAwaiter().GetResult();
            try
            {
                var path = "/" + published.Added.Single(p => p.Contains("/files/", StringComparison.Ordinal));
                long size = new FileInfo(Path.Combine(releases, path.TrimStart('/'))).Length;
                server.Faults.Add(FaultRule.Stall(0, path, afterBytes: size / 2, count: 1));
                var data = Path.Combine(root, "data");
                var partial = Path.Combine(data, XFat.luaFolder, Path.GetFileName(path) + ".temp");

                using (var host = UpdateBenchmark.Boot(root, data, baseUrl, out _))
                {
                    Updater.BeginUpdate(false);
                    var clock = Stopwatch.StartNew();
                    // Killed once the stalled transfer has kept its validator, as any transfer that goes on a moment does.
                    while (!(File.Exists(partial) && new FileInfo(partial).Length == size / 2 && File.Exists(partial + ".validator")))
                    {
                        host.Step();
                        Thread.Sleep(1);
                        if (clock.Elapsed > TimeSpan.FromMinutes(2)) throw new InvalidOperationException("the first launch never reached half of the file");
                    }
                }
                double seconds;
                using (var host = UpdateBenchmark.Boot(root, data, baseUrl, out var hander))
                {
                    bool finished = false;
                    hander.onUpdateStageChanged = s => finished |= s == Updater.UpdateStage.Finish;
                    seconds = UpdateBenchmark.RunToEnd(host, out _);
                    if (!finished || GamePrefs.GetInt(Updater.LocalVersionKey, 0) != NextCode)
                        throw new InvalidOperationException("the resumed update did not finish: " + string.Join(" | ", Log.Memory.Messages.TakeLast(5)));
                }
                long sent = server.RequestLog.Entries.Where(e => e.Path == path).Sum(e => e.Bytes);
                return (sent, size, seconds);
            }
            finally
            {
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
