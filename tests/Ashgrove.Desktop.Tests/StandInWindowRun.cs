using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The desktop program as the Android player with the stand-ins, in a window on a
/// <see cref="StandInScreen"/>, on the stand-in demo scene; reads its log as it runs.
/// </summary>
internal sealed class StandInWindowRun : IDisposable
{
    private readonly Process program;
    private readonly string logFile;
    private readonly string prefix;

    public StandInWindowRun(StandInScreen screen, string dataDir)
        : this(screen, dataDir, "StandInDemo", "standin: ", new Dictionary<string, string?>())
    {
    }

    /// <summary>Another demo scene, whose own lines start with <paramref name="linePrefix"/>, in the given environment.</summary>
    public StandInWindowRun(StandInScreen screen, string dataDir, string scene, string linePrefix, IReadOnlyDictionary<string, string?> environment)
    {
        prefix = linePrefix;
        logFile = Path.Combine(dataDir, "log.txt");
        if (File.Exists(logFile)) File.Delete(logFile); // only this run's lines
        program = screen.StartWith(environment, DesktopProcess.Command, [.. DesktopProcess.CommandPrefix, "--platform", "android", "--scene", scene, "--data-dir", dataDir]);
    }

    /// <summary>The program with these arguments; <see cref="Lines"/> are the log lines that start with <paramref name="prefix"/> ("" for all).</summary>
    public StandInWindowRun(StandInScreen screen, string dataDir, string prefix, params string[] args)
    {
        this.prefix = prefix;
        logFile = Path.Combine(dataDir, "log.txt");
        if (File.Exists(logFile)) File.Delete(logFile); // only this run's lines
        program = screen.Start(DesktopProcess.Command, [.. DesktopProcess.CommandPrefix, .. args, "--data-dir", dataDir]);
    }

    /// <summary>The log's warnings, in order.</summary>
    public IReadOnlyList<string> Warnings => Entries.Where(e => e.Level == 'W').Select(e => e.Text).ToList();

    // Log file lines read "08:01:50.713 I message": time, level letter, text.
    private IReadOnlyList<(char Level, string Text)> Entries
    {
        get
        {
            string text;
            try
            {
                using var stream = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                text = new StreamReader(stream).ReadToEnd();
            }
            catch (FileNotFoundException)
            {
                return [];
            }
            return text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 15 && l[12] == ' ' && l[14] == ' ')
                .Select(l => (l[13], l[15..])).ToList();
        }
    }

    /// <summary>The demo's own lines ("standin: ..."), or those with the prefix given, in order.</summary>
    public IReadOnlyList<string> Lines => Entries.Where(e => e.Text.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Text).ToList();

    public IReadOnlyList<string> Errors => Entries.Where(e => e.Level == 'E').Select(e => e.Text).ToList();

    /// <summary>The first demo line that matches, once there is one; with <paramref name="since"/>, the first after that many lines.</summary>
    public Match WaitFor(string pattern, double seconds = 15, int since = 0)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            foreach (var line in Lines.Skip(since))
            {
                var m = Regex.Match(line, pattern);
                if (m.Success) return m;
            }
            Assert.False(program.HasExited, $"the program ended (exit {ExitCodeOrNull}) before a line matched '{pattern}':\n{string.Join("\n", Lines)}");
            Thread.Sleep(100);
        }
        Assert.Fail($"no line matched '{pattern}' within {seconds} s:\n{string.Join("\n", Lines)}");
        return Match.Empty;
    }

    /// <summary>A point logged as "... at X,Y ...".</summary>
    public (int X, int Y) WaitForPoint(string pattern, double seconds = 15)
    {
        var m = WaitFor(pattern, seconds);
        return (int.Parse(m.Groups["x"].Value), int.Parse(m.Groups["y"].Value));
    }

    /// <summary>The last line that matches after lines of that kind stop coming for a while (an animation has settled).</summary>
    public Match Settled(string pattern, double quietSeconds = 1.0, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        int count = -1;
        var quiet = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var hits = Lines.Select(l => Regex.Match(l, pattern)).Where(m => m.Success).ToList();
            if (hits.Count != count)
            {
                count = hits.Count;
                quiet.Restart();
            }
            else if (count > 0 && quiet.Elapsed.TotalSeconds >= quietSeconds) return hits[^1];
            Thread.Sleep(100);
        }
        Assert.Fail($"lines matching '{pattern}' did not settle within {seconds} s:\n{string.Join("\n", Lines)}");
        return Match.Empty;
    }

    public int WaitForExit(double seconds = 20)
    {
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(seconds)), $"the program did not end within {seconds} s");
        return program.ExitCode;
    }

    private int? ExitCodeOrNull => program.HasExited ? program.ExitCode : null;

    public void Dispose()
    {
        if (!program.HasExited) program.Kill(entireProcessTree: true);
        program.WaitForExit();
        program.Dispose();
    }
}
