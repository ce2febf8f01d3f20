using System.Diagnostics;
using System.Text;
using Ashgrove.ContentBuild;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;
using Ashgrove.UpdateServer;

namespace Ashgrove.Bench;

/// <summary>
/// A whole content update from the local update server (the real driver, frames paced at the
/// game's cap of 60 a second, as the window paces them) against curl fetching the same file URLs
/// one after another over one connection, for 100 files of 1 MiB and for 2,000 files of 4 KiB, in
/// one run; and the bytes a launch killed half-way through a 64 MiB file costs the next launch.
/// </summary>
public static class UpdateBenchmark
{
    // The game's own cap, kept for the whole run: transfers do not wait on frames.
    private const int GameFrameRate = 60;

    public static int Run(BenchArgs args)
    {
        int reps = args.Int("reps", 3);
        int status = 0;
        status |= Case(100, 1 << 20, 1.2, reps, out _);
        status |= Case(2000, 4 << 10, 3.0, reps, out _);
        var (sent, size, seconds) = UpdateResumeBenchmark.Measure();
        Console.WriteLine($"update: resume after a kill at half of a {size >> 20} MiB file");
        Console.WriteLine($"  bytes sent for the file over both launches: {sent / 1048576.0:0.0} MiB, {(double)sent / size:0.00}x its size (goal <= 1.10x)");
        Console.WriteLine($"  the resumed launch took {seconds * 1000:0} ms");
        return status;
    }

    public static IEnumerable<SuiteRow> Rows(int reps)
    {
        foreach (var (count, size, goal) in new[] { (100, 1 << 20, 1.2), (2000, 4 << 10, 3.0) })
        {
            string name = SuiteRow.F($"update {count:#,0} x {(size >= 1 << 20 ? (size >> 20) + " MiB" : (size >> 10) + " KiB")}");
            if (Case(count, size, goal, reps, out var r) != 0 || r is not { } v) yield return SuiteRow.Missing(name, "the run failed");
            else if (v.Curl is not double curl) yield return SuiteRow.Missing(name, "no curl");
            else
            {
                yield return SuiteRow.AtMost(name + ", whole run", SuiteRow.F($"{v.Ours * 1000:0} ms"), SuiteRow.F($"{curl * 1000:0} ms curl"), v.Ours / curl, goal);
                // Without the version and manifest requests, which curl does not make.
                yield return SuiteRow.AtMost(name + ", file stage", SuiteRow.F($"{v.Files * 1000:0} ms"), SuiteRow.F($"{curl * 1000:0} ms curl"), v.Files / curl, goal);
            }
        }
        // Bytes the server sent for one 64 MiB file when the launch fetching it was killed at its
        // half and the next launch fetched the rest, against the file's size.
        var (sent, fileSize, _) = UpdateResumeBenchmark.Measure();
        yield return SuiteRow.AtMost(SuiteRow.F($"update resumed after a kill at half of {fileSize >> 20} MiB, bytes sent"),
            SuiteRow.F($"{sent / 1048576.0:0.0} MiB"), SuiteRow.F($"{fileSize / 1048576.0:0.0} MiB file"), (double)sent / fileSize, 1.1);
    }

    private static int Case(int count, int size, double goal, int reps, out (double Ours, double Files, double? Curl)? best)
    {
        best = null;
        var root = Path.Combine(Path.GetTempPath(), "ashgrove-bench-update-" + Guid.NewGuid().ToString("N"));
        try
        {
            var builtin = Source(root, "installed", 1, 16, 0);
            var next = Source(root, "next", count, size, 1);
            var releases = Path.Combine(root, "releases");
            new ContentBuilder(builtin, Path.Combine(root, "builtin")).Build();
            var published = new ContentPublisher(next, releases, new PublishOptions { VersionCode = 22230, Platform = "windows" }).Publish();

            var server = new UpdateServerHost();
            // Set-up before the engine runs: nothing waits on the main thread's frames yet.
            var baseUrl = server.StartAsync(new UpdateServerOptions { ReleasesFolder = releases }).GetAwaiter().GetResult();
            try
            {
                var urls = published.Added.Where(p => p.Contains("/files/", StringComparison.Ordinal)).Select(p => baseUrl + "/" + p).ToList();
                var ours = new List<double>();
                var files = new List<double>();
                var curl = new List<double>();
                double framesPerFile = 0;
                for (int r = 0; r < reps; r++)
                {
                    var (seconds, fileSeconds, frames) = Update(root, baseUrl, r);
                    ours.Add(seconds);
                    files.Add(fileSeconds);
                    framesPerFile = (double)frames / urls.Count;
                    if (Curl(root, urls) is double c) curl.Add(c);
                }
                double mib = (double)count * size / (1 << 20);
                Console.WriteLine($"update: {count} files of {size >> 10} KiB ({mib:0.#} MiB), {reps} repetitions");
                Console.WriteLine($"  update driver (best)  {ours.Min() * 1000,9:0.0} ms  {mib / ours.Min(),8:0.0} MiB/s  {count / ours.Min(),8:0} files/s");
                if (curl.Count > 0)
                {
                    Console.WriteLine($"  curl, one connection  {curl.Min() * 1000,9:0.0} ms  {mib / curl.Min(),8:0.0} MiB/s  {count / curl.Min(),8:0} files/s");
                    Console.WriteLine($"  time ratio to curl (best): {ours.Min() / curl.Min():0.00}x; file stage alone {files.Min() * 1000:0.0} ms, {files.Min() / curl.Min():0.00}x (goal <= {goal:0.0}x)");
                }
                // Files go on between frames: below 1, several files are reported in one frame.
                Console.WriteLine($"  frames per file (at the cap of {GameFrameRate}): {framesPerFile:0.00}");
                best = (ours.Min(), files.Min(), curl.Count > 0 ? curl.Min() : null);
                return 0;
            }
            finally
            {
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // One run from a fresh data folder: seconds from BeginUpdate to the end of the run, seconds from
    // the first file-stage report (after the version and manifest requests) to the end, and the frames it took.
    private static (double Seconds, double FileSeconds, int Frames) Update(string root, string gateway, int rep)
    {
        var data = Path.Combine(root, "data" + rep);
        var finished = false;
        var clock = new Stopwatch();
        double filesStart = -1;
        double seconds;
        int frames;
        using (var host = Boot(root, data, gateway, out var hander))
        {
            hander.onUpdateStageChanged = s =>
            {
                if (s == Updater.UpdateStage.DownloadRes && filesStart < 0) filesStart = clock.Elapsed.TotalSeconds;
                finished |= s == Updater.UpdateStage.Finish;
            };
            clock.Start();
            seconds = RunToEnd(host, out frames);
            if (!finished || GamePrefs.GetInt(Updater.LocalVersionKey, 0) != 22230)
                throw new InvalidOperationException("the update did not finish: " + string.Join(" | ", Log.Memory.Messages.TakeLast(5)));
        }
        Directory.Delete(data, recursive: true);
        return (seconds, seconds - filesStart, frames);
    }

    /// <summary>A launch over a data folder, with the built-in content under root/builtin and the given gateway.</summary>
    internal static HeadlessHost Boot(string root, string data, string gateway, out UpdaterHander hander)
    {
        var host = Device(root, data, gateway);
        hander = new UpdaterHander();
        Updater.SetUpdaterHander(hander);
        return host;
    }

    /// <summary>Starts an update and steps frames paced as the window paces them, at the game's cap, until the run ends; its seconds.</summary>
    internal static double RunToEnd(HeadlessHost host, out int frames)
    {
        Application.targetFrameRate = GameFrameRate;
        var clock = Stopwatch.StartNew();
        int start = host.FrameCount;
        Updater.BeginUpdate(false);
        long next = Stopwatch.GetTimestamp();
        while (Updater.IsRunning)
        {
            host.Step();
            next += Stopwatch.Frequency / GameFrameRate;
            while (Stopwatch.GetTimestamp() < next) Thread.SpinWait(64);
            if (clock.Elapsed > TimeSpan.FromMinutes(5)) throw new InvalidOperationException("the update did not end within 5 minutes");
        }
        frames = host.FrameCount - start;
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>A fresh headless device over <paramref name="data"/> with the built-in content under root/builtin, as the root component leaves it before the scripts run.</summary>
    internal static HeadlessHost Device(string root, string data, string gateway)
    {
        ShellReset.Register();
        var host = new HeadlessHost(data);
        Log.ToConsole = false;
        Application.platform = RuntimePlatform.WindowsPlayer;
        Application.streamingAssetsPath = Path.Combine(root, "builtin", ContentBuilder.StreamingFolder);
        Application.builtinResourcesPath = Path.Combine(root, "builtin", ContentBuilder.ResourcesFolder);
        GameConfig.Gateway = gateway;
        GamePrefs.Load();
        XRes.Initialize(false);
        return host;
    }

    private static double? Curl(string root, List<string> urls)
    {
        var config = Path.Combine(root, "curl.conf");
        var text = new StringBuilder();
        foreach (var u in urls) text.Append("url = \"").Append(u).Append("\"\noutput = \"/dev/null\"\n");
        File.WriteAllText(config, text.ToString());
        try
        {
            var info = new ProcessStartInfo("curl") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "-s", "-f", "-K", config }) info.ArgumentList.Add(a);
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(info)!;
            p.WaitForExit();
            double seconds = clock.Elapsed.TotalSeconds;
            return p.ExitCode == 0 ? seconds : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    // count modules of about size bytes each; variant changes every byte so nothing is shared with another source.
    internal static string Source(string root, string name, int count, int size, int variant)
    {
        var dir = Path.Combine(root, name, "scripts");
        Directory.CreateDirectory(dir);
        var rng = new Random(variant * 7919 + count);
        var line = new char[64];
        for (int i = 0; i < count; i++)
        {
            var sb = new StringBuilder(size + 64);
            sb.Append("-- module ").Append(i).Append(" variant ").Append(variant).Append('\n');
            while (sb.Length < size)
            {
                for (int k = 0; k < line.Length - 1; k++) line[k] = (char)('a' + rng.Next(26));
                line[^1] = '\n';
                sb.Append("-- ").Append(line);
            }
            sb.Length = size;
            File.WriteAllText(Path.Combine(dir, $"m{i:D4}.lua"), sb.ToString());
        }
        return Path.Combine(root, name);
    }
}
