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

    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(10);

    // Where a control of the battle's bottom bar (720 px wide, centred, 12 px up) or wave panel
    // (496 px wide, 466 px from the left, 12 px down) is, in screen pixels from the top left.
    private const int BarLeft = 640 - 360, BarY = 720 - 12 - 48;

    private static int Count(GameRun run, string pattern) => run.GameLines.Count(l => Regex.IsMatch(l, pattern));

    // Clicks until a new game line matches: a click can be lost on a busy machine.
    private static void Click(Screen screen, GameRun run, int x, int y, string pattern)
    {
        int before = Count(run, pattern);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            screen.Tool("mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(200);
            screen.Tool("mousedown", "1");
            Thread.Sleep(150);
            screen.Tool("mouseup", "1");
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(4))
            {
                if (Count(run, pattern) > before) return;
                Thread.Sleep(100);
            }
        }
        Assert.Fail($"no new game line matched '{pattern}' after three clicks at {x},{y}:\n{string.Join("\n", run.GameLines)}");
    }

    [InputFact]
    public void APadIsChosenATowerBuiltUpgradedAndSoldTheWaveCalledAndEscapePauses()
    {
        using var run = new GameRun();
        using var screen = new Screen();
        using var game = screen.Start(DesktopProcess.Command, [.. DesktopProcess.CommandPrefix, "--scene", "GameDevLevel1", "--data-dir", run.DataDir]);
        try
        {
            var at = Regex.Match(WaitFor(run, @"^game: pad 4 at \d+,\d+$", TimeSpan.FromSeconds(60)), @"(\d+),(\d+)$");
            int x = int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture);
            int y = 720 - int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture);
            WaitFor(run, @"^game: build phase \d+ s$", Soon);

            // Choose the pad; the pointer over the arrow button shows the arrow's reach; key 1 builds.
            // With the beam locked the bar offers two kinds: arrow and cannon.
            Click(screen, run, x, y, @"^game: pad 4 selected$");
            screen.Tool("mousemove", (BarLeft + 244).ToString(CultureInfo.InvariantCulture), BarY.ToString(CultureInfo.InvariantCulture));
            WaitFor(run, @"^game: range of arrow 5\.5 on pad 4$", Soon);
            screen.Press("1");
            WaitFor(run, @"^game: tower arrow on pad 4, coins 180$", Soon);

            // Click the tower, upgrade it, sell it (60% of 60 + 50).
            Click(screen, run, x, y - 12, @"^game: pad 4 selected$");
            Click(screen, run, BarLeft + 388 + 84, BarY, @"^game: tower arrow on pad 4 upgraded to level 2, coins 130$");
            Click(screen, run, BarLeft + 564 + 74, BarY, @"^game: tower arrow on pad 4 sold for 66, coins 196$");

            // The pad is free again: build a cannon with the pointer, then call the first wave.
            Click(screen, run, x, y, @"^game: pad 4 selected$");
            Click(screen, run, BarLeft + 244 + 232, BarY, @"^game: tower cannon on pad 4, coins 106$");
            Click(screen, run, 466 + 496 - 6 - 78, 12 + 32, @"^game: wave 1 called early, bonus \d+, coins \d+$");
            WaitFor(run, @"^game: wave 1/3$", Soon);

            screen.Press("Escape");
            WaitFor(run, @"^game: paused$", Soon);
            screen.Press("Escape");
            WaitFor(run, @"^game: resumed$", Soon);
            Assert.False(game.HasExited, "the window stays open on Escape");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        Assert.Empty(run.Errors);
        BattleLedger.Check(run.GameLines);
    }
}
