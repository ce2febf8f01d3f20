using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The battle played with a real pointer and keyboard: the program runs in a window on a virtual
/// X screen of its own, and xdotool clicks a pad (found from the game's log) and presses keys.
/// </summary>
public class GameInputTests
{
    private sealed class InputFactAttribute : FactAttribute
    {
        public InputFactAttribute()
        {
            if (!File.Exists("/usr/bin/Xvfb")) Skip = "Xvfb is not installed (Debian package xvfb)";
            else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed (Debian package xdotool)";
        }
    }

    private sealed class Screen : IDisposable
    {
        private readonly Process xvfb;

        public Screen()
        {
            // -displayfd: the server picks a free display and writes its number once it accepts clients.
            var psi = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            xvfb = Process.Start(psi)!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            var line = xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
            Display = ":" + line!.Trim();
        }

        public string Display { get; }

        public Process Start(string file, params string[] args)
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = Display;
            var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return p;
        }

        public void Tool(params string[] args)
        {
            using var p = Start("/usr/bin/xdotool", args);
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(10)), "xdotool did not end");
        }

        // Down and up in different frames, as a hand does.
        public void Press(string key)
        {
            Tool("keydown", key);
            Thread.Sleep(150);
            Tool("keyup", key);
        }

        public void Dispose()
        {
            xvfb.Kill();
            xvfb.WaitForExit();
            xvfb.Dispose();
        }
    }

    private static string WaitFor(GameRun run, string pattern, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            var hit = run.GameLines.FirstOrDefault(l => Regex.IsMatch(l, pattern));
            if (hit != null) return hit;
            Thread.Sleep(100);
        }
        Assert.Fail($"no game line matched '{pattern}' within {limit.TotalSeconds} s:\n{string.Join("\n", run.GameLines)}");
        return "";
    }

    [InputFact]
    public void APadClickedAndANumberKeyBuildATowerAndEscapePausesAndResumes()
    {
        using var run = new GameRun();
        using var screen = new Screen();
        using var game = screen.Start(DesktopProcess.Command, [.. DesktopProcess.CommandPrefix, "--scene", "GameDevLevel1", "--data-dir", run.DataDir]);
        try
        {
            var at = Regex.Match(WaitFor(run, @"^game: pad 4 at \d+,\d+$", TimeSpan.FromSeconds(60)), @"(\d+),(\d+)$");
            int x = int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture);
            int y = 720 - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture);

            screen.Tool("mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(200);
            screen.Tool("mousedown", "1");
            Thread.Sleep(150);
            screen.Tool("mouseup", "1");
            WaitFor(run, @"^game: pad 4 selected$", TimeSpan.FromSeconds(10));

            screen.Press("1");
            WaitFor(run, @"^game: tower arrow on pad 4, coins 180$", TimeSpan.FromSeconds(10));

            screen.Press("Escape");
            WaitFor(run, @"^game: paused$", TimeSpan.FromSeconds(10));
            screen.Press("Escape");
            WaitFor(run, @"^game: resumed$", TimeSpan.FromSeconds(10));
            Assert.False(game.HasExited, "the window stays open on Escape");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        Assert.Empty(run.Errors);
    }
}
