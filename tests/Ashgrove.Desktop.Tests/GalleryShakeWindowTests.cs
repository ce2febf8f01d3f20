using System.Diagnostics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The gallery's immediate-mode panel in a real window on a virtual screen of its own: a real
/// pointer clicks its button, and a picture taken during the shake differs from one at rest
/// around the panel and hardly anywhere else.
/// </summary>
public class GalleryShakeWindowTests
{
    // The panel as the scene places it, in pixels from the top left, and how far the shake may take it.
    private static readonly Rect Panel = new(330, 6, 560, 44);
    private const int Reach = 40;

    private sealed class ShakeWindowFactAttribute : FactAttribute
    {
        public ShakeWindowFactAttribute()
        {
            if (!File.Exists("/usr/bin/Xvfb")) Skip = "Xvfb is not installed (Debian package xvfb)";
            else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed (Debian package xdotool)";
        }
    }

    [ShakeWindowFact]
    public void TheShakeMovesThePanelAndNothingElse()
    {
        using var data = new DesktopProcess();
        using var screen = new StandInScreen();
        using var program = screen.Start(DesktopProcess.Command, [.. DesktopProcess.CommandPrefix, "--scene", "WidgetGallery", "--data-dir", data.DataDir]);
        try
        {
            WaitForLog(data, program, "gallery: ready");
            Thread.Sleep(1000);
            var rest = screen.Capture("gui-shake-rest");
            Assert.True(Differing(rest, screen.Capture("gui-shake-rest-again"), _ => true) == 0, "the gallery is not still before the shake");

            // The button's centre, in pixels from the bottom left as the screen's pointer takes them.
            screen.Click(((int)(Panel.xMax - 6 - 60), StandInScreen.Height - (int)Panel.center.Y));
            WaitForLog(data, program, "gallery: GUI shake 1");
            Thread.Sleep(250);
            var shaking = screen.Capture("gui-shake-moving");

            int near = Differing(rest, shaking, p => NearPanel(p));
            int elsewhere = Differing(rest, shaking, p => !NearPanel(p));
            Assert.True(near > 2000, $"only {near} pixels changed around the panel");
            Assert.True(elsewhere < 50, $"{elsewhere} pixels changed away from the panel");
            Assert.DoesNotContain(" E ", data.LogText);
        }
        finally
        {
            if (!program.HasExited) program.Kill(entireProcessTree: true);
            program.WaitForExit();
        }
    }

    private static bool NearPanel((int X, int Y) p) =>
        p.X >= Panel.x - Reach && p.X < Panel.xMax + Reach && p.Y >= Panel.y - Reach && p.Y < Panel.yMax + Reach;

    // Pixels (x, y from the top left) where the two pictures differ, among those the filter keeps.
    private static int Differing(Texture2D a, Texture2D b, Func<(int X, int Y), bool> where)
    {
        var pa = a.GetPixels32();
        var pb = b.GetPixels32();
        int n = 0;
        for (int y = 0; y < a.height; y++)
        {
            for (int x = 0; x < a.width; x++)
            {
                int i = (a.height - 1 - y) * a.width + x;
                if (!pa[i].Equals(pb[i]) && where((x, y))) n++;
            }
        }
        return n;
    }

    private static void WaitForLog(DesktopProcess data, Process program, string line, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (ReadLog(data).Contains(line)) return;
            Assert.False(program.HasExited, $"the program ended before logging '{line}':\n{ReadLog(data)}");
            Thread.Sleep(100);
        }
        Assert.Fail($"no '{line}' within {seconds} s:\n{ReadLog(data)}");
    }

    private static string ReadLog(DesktopProcess data)
    {
        try
        {
            using var stream = new FileStream(data.LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return "";
        }
    }
}
