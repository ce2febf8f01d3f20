using System.Diagnostics;

namespace Ashgrove.Bench;

/// <summary>
/// Start-up of the desktop program, headless, from exec to the line that the entry module's main
/// prints (the first frame runs it), against the whole run of an empty JIT console program
/// (<c>dotnet Ashgrove.Hello.dll</c>: the runtime starts, Main returns), taken in turn, median of
/// each. Needs a Release build of src/Ashgrove.Desktop (its content is built with it); the
/// ReadyToRun publish (<c>dotnet publish src/Ashgrove.Desktop -c Release -r linux-x64</c>) and the
/// native one (the same with <c>-p:AshgroveNative=true</c>) are measured when present, and an empty
/// native console program (<c>dotnet publish bench/Ashgrove.Hello -c Release -r linux-x64
/// -p:PublishAot=true</c>) beside them.
/// </summary>
public static class StartupBenchmark
{
    private const string MainLine = "auto_update: main";

    public static int Run(BenchArgs args)
    {
        foreach (var row in Rows(args.Int("reps", 7))) Console.WriteLine($"{row.Name}: {row.Ours} against {row.Reference} ({row.Ratio:0.00}x)");
        return 0;
    }

    public static IEnumerable<SuiteRow> Rows(int reps)
    {
        var programs = DesktopPrograms().ToList();
        if (programs.Count == 0)
        {
            yield return SuiteRow.Missing("start-up to auto_update main", "no Release build of src/Ashgrove.Desktop");
            yield break;
        }
        var hello = HelloBuild("Ashgrove.Hello.dll");
        if (hello == null)
        {
            yield return SuiteRow.Missing("start-up to auto_update main", "no Release build of bench/Ashgrove.Hello");
            yield break;
        }
        string? helloNative = HelloBuild(Path.Combine(RuntimeFolder, "publish", "Ashgrove.Hello"));
        var reference = new List<double>();
        var native = new List<double>();
        var ours = programs.Select(_ => new List<double>()).ToList();
        for (int r = 0; r < reps + 1; r++)
        {
            double e = TimeToExit("dotnet", [hello]);
            double n = helloNative == null ? 0 : TimeToExit(helloNative, []);
            var each = programs.Select(p => TimeToMain(p.Program, p.Content)).ToList();
            if (r == 0) continue; // the first of each warms the disk cache
            reference.Add(e);
            native.Add(n);
            for (int i = 0; i < each.Count; i++) ours[i].Add(each[i]);
        }
        double x = Median(reference);
        string against = SuiteRow.F($"{x * 1000:0} ms dotnet hello.dll");
        for (int i = 0; i < programs.Count; i++)
        {
            double o = Median(ours[i]);
            yield return SuiteRow.AtMost($"start-up to auto_update main, {programs[i].Kind}", SuiteRow.F($"{o * 1000:0} ms"), against, o / x, 2.0);
        }
        if (helloNative == null) yield return SuiteRow.Missing("empty console, native (NativeAOT)", "bench/Ashgrove.Hello not published native");
        else
        {
            double n = Median(native);
            yield return SuiteRow.Compared("empty console, native (NativeAOT)", SuiteRow.F($"{n * 1000:0.0} ms"), against, n / x);
        }
    }

    private static string RuntimeFolder => System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;

    // A file of the Release build of bench/Ashgrove.Hello, found from the bench's own build folder.
    private static string? HelloBuild(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "bench", "Ashgrove.Hello", "bin", "Release", "net10.0", relative);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>The Release desktop program of this repository, found from the bench's own build folder.</summary>
    public static string? DesktopProgram() => DesktopPrograms().Select(p => p.Program).FirstOrDefault();

    // The Release build and, when there are, its ReadyToRun and native publishes for this
    // machine; all read the content that the build made.
    private static IEnumerable<(string Kind, string Program, string Content)> DesktopPrograms()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var release = Path.Combine(dir.FullName, "src", "Ashgrove.Desktop", "bin", "Release", "net10.0");
            var build = Path.Combine(release, "Ashgrove.Desktop");
            if (!File.Exists(build)) continue;
            var content = Path.Combine(release, "Content");
            yield return ("build (JIT)", build, content);
            string[] rids = [RuntimeFolder, "linux-x64"];
            var published = rids.Select(rid => Path.Combine(release, rid, "publish", "Ashgrove.Desktop")).FirstOrDefault(File.Exists);
            if (published != null) yield return ("published (ReadyToRun composite)", published, content);
            var native = rids.Select(rid => Path.Combine(release, rid, "aot", "Ashgrove.Desktop")).FirstOrDefault(File.Exists);
            if (native != null) yield return ("native (NativeAOT)", native, content);
            yield break;
        }
    }

    private static double TimeToExit(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return clock.Elapsed.TotalSeconds;
    }

    // Headless on a fresh data folder; the gateway is a closed local port, so nothing is served
    // in-process and the update that main starts fails quietly after the line is seen.
    private static double TimeToMain(string program, string content)
    {
        var data = Path.Combine(Path.GetTempPath(), "ashgrove-bench-start-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--headless", "--data-dir", data, "--content", content, "--gateway", "http://127.0.0.1:9/" }) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        try
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (line == MainLine) return clock.Elapsed.TotalSeconds;
            }
            throw new InvalidOperationException($"the desktop program ended without printing \"{MainLine}\"");
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
