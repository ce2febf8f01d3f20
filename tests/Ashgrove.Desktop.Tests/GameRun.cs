using System.Diagnostics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// Runs the desktop program on one of the game's development scenes, headless or in a window on
/// a virtual X screen, with a data folder of its own; reads back its log, preferences and screenshot.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly DesktopProcess desktop = new();

    public string DataDir => desktop.DataDir;

    public string Log => desktop.LogText;

    public string Preferences => File.Exists(Path.Combine(DataDir, "preferences")) ? File.ReadAllText(Path.Combine(DataDir, "preferences")) : "";

    // Log file lines read "08:01:50.713 I message": time, level letter, text.
    private IEnumerable<(char Level, string Text)> Entries =>
        Log.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 15 && l[12] == ' ' && l[14] == ' ').Select(l => (l[13], l[15..]));

    /// <summary>The game's own lines ("game: ..."), in order.</summary>
    public IReadOnlyList<string> GameLines => Entries.Where(e => e.Text.StartsWith("game: ", StringComparison.Ordinal)).Select(e => e.Text).ToList();

    /// <summary>Lines logged as errors.</summary>
    public IReadOnlyList<string> Errors => Entries.Where(e => e.Level == 'E').Select(e => e.Text).ToList();

    public (int ExitCode, string Output) Headless(string scene, int frames) =>
        desktop.Run("--headless", "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Why a window cannot be opened here, or null when xvfb-run is available.</summary>
    public static string? WindowUnavailable =>
        File.Exists("/usr/bin/xvfb-run") ? null : "xvfb-run is not installed (Debian package xvfb)";

    /// <summary>Runs the program in a 1280 x 720 window on a virtual X screen and decodes its last frame.</summary>
    public Texture2D Window(string scene, int frames)
    {
        var shot = Path.Combine(DataDir, "shot.png");
        var psi = new ProcessStartInfo("/usr/bin/xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-a", "-s", "-screen 0 1280x720x24", DesktopProcess.Command, .. DesktopProcess.CommandPrefix,
                     "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--screenshot", shot, "--data-dir", DataDir])
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop program did not end within two minutes");
        }
        string output = stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
        Assert.True(p.ExitCode == 0 && File.Exists(shot), $"exit {p.ExitCode}\n{output}\n{Log}");
        return PngCodec.Decode(File.ReadAllBytes(shot), "shot");
    }

    public void Dispose() => desktop.Dispose();
}
