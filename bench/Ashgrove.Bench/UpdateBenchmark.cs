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
/// curl runs twice per round: writing each file into a folder beside the data folders (the
/// reference the goals are judged against, since installing is writing) and writing to /dev/null
/// (the transport alone, printed beside it).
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
            else if (v.Curl is not double curl || v.CurlNull is not double curlNull) yield return SuiteRow.Missing(name, "no curl");
            else
            {
                // Judged against curl writing the files; its /dev/null figure, the transport alone, beside it.
                var reference = SuiteRow.F($"{curl * 1000:0} ms curl to files ({curlNull * 1000:0} ms to /dev/null, {v.Ours / curlNull:0.00}x)");
                yield return SuiteRow.AtMost(name + ", whole run", SuiteRow.F($"{v.Ours * 1000:0} ms"), reference, v.Ours / curl, goal);
                // Without the version and manifest requests, which curl does not make.
                var fileReference = SuiteRow.F($"{curl * 1000:0} ms curl to files ({curlNull * 1000:0} ms to /dev/null, {v.Files / curlNull:0.00}x)");
                yield return SuiteRow.AtMost(name + ", file stage", SuiteRow.F($"{v.Files * 1000:0} ms"), fileReference, v.Files / curl, goal);
            }
        }
        // Bytes the server sent for one 64 MiB file when the launch fetching it was killed at its
        // half and the next launch fetched the rest, against the file's size.
        var (sent, fileSize, _) = UpdateResumeBenchmark.Measure();
        yield return SuiteRow.AtMost(SuiteRow.F($"update resumed after a kill at half of {fileSize >> 20} MiB, bytes sent"),
            SuiteRow.F($"{sent / 1048576.0:0.0} MiB"), SuiteRow.F($"{fileSize / 1048576.0:0.0} MiB file"), (double)sent / fileSize, 1.1);
    }

    private static int Case(int count, int size, double goal, int reps, out (double Ours, double Files, double? Curl, double? CurlNull)? best)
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
                var curlNull = new List<double>();
                double framesPerFile = 0;
                StageFrames stages = default;
                for (int r = 0; r < reps; r++)
                {
                    var (seconds, fileSeconds, frames, s) = Update(root, baseUrl, r);
                    ours.Add(seconds);
                    files.Add(fileSeconds);
                    framesPerFile = (double)frames / urls.Count;
                    stages = s;
                    if (Curl(root, urls, Path.Combine(root, "curl" + r)) is double c) curl.Add(c);
                    if (Curl(root, urls, null) is double n) curlNull.Add(n);
                }
                double mib = (double)count * size / (1 << 20);
                Console.WriteLine($"update: {count} files of {size >> 10} KiB ({mib:0.#} MiB), {reps} repetitions (best, median)");
                Console.WriteLine($"  update driver          {Line(ours, mib, count)}");
                Console.WriteLine($"  update, file stage     {Line(files, mib, count)}");
                if (curl.Count > 0 && curlNull.Count > 0)
                {
                    Console.WriteLine($"  curl to files          {Line(curl, mib, count)}");
                    Console.WriteLine($"  curl to /dev/null      {Line(curlNull, mib, count)}");
                    Console.WriteLine($"  whole run to curl to files: {ours.Min() / curl.Min():0.00}x best, {Median(ours) / Median(curl):0.00}x median (goal <= {goal:0.0}x); to /dev/null {ours.Min() / curlNull.Min():0.00}x");
                    Console.WriteLine($"  file stage to curl to files: {files.Min() / curl.Min():0.00}x best, {Median(files) / Median(curl):0.00}x median; to /dev/null {files.Min() / curlNull.Min():0.00}x");
                }
                // Files go on between frames: below 1, several files are reported in one frame.
                Console.WriteLine($"  frames per file (at the cap of {GameFrameRate}): {framesPerFile:0.00}");
                Console.WriteLine($"  frames of the last run: {stages}");
                best = (ours.Min(), files.Min(), curl.Count > 0 ? curl.Min() : null, curlNull.Count > 0 ? curlNull.Min() : null);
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

    private static string Line(List<double> seconds, double mib, int count) =>
        SuiteRow.F($"{seconds.Min() * 1000,8:0.0} ms {Median(seconds) * 1000,8:0.0} ms  {mib / seconds.Min(),7:0.0} MiB/s  {count / seconds.Min(),6:0} files/s");

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>Where the frames of one run went: the frame of the first report of each stage, counted from BeginUpdate.</summary>
    private readonly record struct StageFrames(int FetchVersion, int FetchManifest, int DownloadRes, int LastFile, int Finish, int End)
    {
        public override string ToString() => SuiteRow.F(
            $"version asked in frame {FetchVersion}, manifest {FetchManifest}, first file report {DownloadRes}, last file {LastFile}, Finish {Finish}, run ended {End}");
    }

    // One run from a fresh data folder: seconds from BeginUpdate to the end of the run, seconds from
    // the first file-stage report (after the version and manifest requests) to the end, the frames
    // it took and the frame each stage began in.
    private static (double Seconds, double FileSeconds, int Frames, StageFrames Stages) Update(string root, string gateway, int rep)
    {
        var data = Path.Combine(root, "data" + rep);
        var finished = false;
        var clock = new Stopwatch();
        double filesStart = -1;
        double seconds;
        int frames;
        int start = 0, version = -1, manifest = -1, firstFile = -1, lastFile = -1, finish = -1;
        using (var host = Boot(root, data, gateway, out var hander))
        {
            hander.onUpdateStageChanged = s =>
            {
                int frame = host.FrameCount - start;
                if (s == Updater.UpdateStage.FetchVersion && version < 0) version = frame;
                if (s == Updater.UpdateStage.FetchManifest && manifest < 0) manifest = frame;
                if (s == Updater.UpdateStage.DownloadRes)
                {
                    if (filesStart < 0) filesStart = clock.Elapsed.TotalSeconds;
                    if (firstFile < 0) firstFile = frame;
                    lastFile = frame;
                }
                if (s == Updater.UpdateStage.Finish) finish = frame;
                finished |= s == Updater.UpdateStage.Finish;
            };
            start = host.FrameCount;
            clock.Start();
            seconds = RunToEnd(host, out frames);
            if (!finished || GamePrefs.GetInt(Updater.LocalVersionKey, 0) != 22230)
                throw new InvalidOperationException("the update did not finish: " + string.Join(" | ", Log.Memory.Messages.TakeLast(5)));
        }
        Directory.Delete(data, recursive: true);
        return (seconds, seconds - filesStart, frames, new StageFrames(version, manifest, firstFile, lastFile, finish, frames));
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
            // The run ends in the frame of its last report, not at the start of the next one.
            if (!Updater.IsRunning) break;
            next += Stopwatch.Frequency / GameFrameRate;
            while (Stopwatch.GetTimestamp() < next) Thread.SpinWait(64);
            if (clock.Elapsed > TimeSpan.FromMinutes(5)) throw new InvalidOperationException("the update did not end within 5 minutes");
        }
        frames = host.FrameCount - start;
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>A fresh headless device over <paramref name="data"/> with the built-in content under root/builtin, as the root component leaves it before the scripts run.</summary>
    internal static HeadlessHost Device(string root, string data, string gateway) =>
        Ashgrove.EndToEnd.Tests.LoadPlayer.Device(Path.Combine(root, "builtin"), data, gateway);

    // curl fetching the URLs over one connection, each into its own file under folder (on the
    // data folders' file system, made fresh and removed after), or to /dev/null when folder is null.
    private static double? Curl(string root, List<string> urls, string? folder)
    {
        var config = Path.Combine(root, "curl.conf");
        var text = new StringBuilder();
        for (int i = 0; i < urls.Count; i++)
        {
            var output = folder == null ? "/dev/null" : Path.Combine(folder, new Uri(urls[i]).AbsolutePath.TrimStart('/'));
            text.Append("url = \"").Append(urls[i]).Append("\"\noutput = \"").Append(output).Append("\"\n");
        }
        File.WriteAllText(config, text.ToString());
        try
        {
            var info = new ProcessStartInfo("curl") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "-s", "-f", "--create-dirs", "-K", config }) info.ArgumentList.Add(a);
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
        finally
        {
            if (folder != null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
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
