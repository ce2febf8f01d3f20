using System.Text.Json.Nodes;
using Ashgrove.Desktop.Publisher;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The share sheet and the settings place of the desktop stand-in, and the crash reports of a
/// running game's script errors, in a real window on a virtual screen: the program runs the share
/// demo as the Android player with an opener of our own first on PATH, a small script named
/// xdg-open that writes down the argument each call gives it.
/// </summary>
public class ShareWindowTests
{
    private sealed class ShareWindowFactAttribute : FactAttribute
    {
        public ShareWindowFactAttribute()
        {
            if (!File.Exists("/usr/bin/Xvfb")) Skip = "Xvfb is not installed (Debian package xvfb)";
            else if (!File.Exists("/bin/sh")) Skip = "the recording opener needs /bin/sh";
        }
    }

    [ShareWindowFact]
    public void ShareOpensOnlyTheDataFoldersFilesAndARepeatedScriptErrorLeavesOneReport()
    {
        var root = Path.Combine(Path.GetTempPath(), "ashgrove-share-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        var opened = Path.Combine(root, "opened.txt");
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(root, "outside.png"), [0x89, 0x50, 0x4E, 0x47]);
        var bin = RecordingOpener.Write(Path.Combine(root, "bin"), "xdg-open", opened);
        try
        {
            using var screen = new StandInScreen();
            var environment = new Dictionary<string, string?>
            {
                ["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"),
            };
            using var run = new StandInWindowRun(screen, data, "ShareDemo", "standin: ", environment);

            run.WaitFor(@"^standin: shared inside true$", seconds: 30);
            run.WaitFor(@"^standin: shared outside false$");
            run.WaitFor(@"^standin: notice shown$");
            // The notice's grey box at the top of the window with white text on it; the demo draws nothing else.
            static bool BoxGrey(Color32 c) => c.r is >= 12 and <= 40 && c.g is >= 12 and <= 40 && c.b is >= 12 and <= 40;
            var shot = screen.CaptureWhen("share-refused-notice", s => GameScreenTests.Share(s, 320, 25, 640, 70, BoxGrey) > 0.6);
            Assert.True(GameScreenTests.Share(shot, 320, 25, 640, 70, BoxGrey) > 0.6, "the notice at the top of the window");
            Assert.True(GameScreenTests.Share(shot, 320, 25, 640, 70, c => c.r > 200 && c.g > 200 && c.b > 200) > 0.01, "the notice's text");
            Assert.True(GameScreenTests.Share(shot, 320, 200, 640, 300, BoxGrey) < 0.01, "nothing but the notice");
            run.WaitFor(@"^standin: done$");
            Assert.Equal(0, run.WaitForExit());

            // The opener ran for the screenshot and for the data folder, never for the file beside it.
            Assert.Equal([Path.Combine(Path.GetFullPath(data), "share_demo.png"), Path.GetFullPath(data)], File.ReadAllLines(opened));
            Assert.Contains($"Share: could not share '{data}/../outside.png': it is outside the game's data folder", run.Warnings);

            const string Repeated = "share demo: the same error again";
            Assert.Equal(5, run.Errors.Count(e => e.Contains(Repeated, StringComparison.Ordinal)));
            var report = Assert.Single(Directory.GetFiles(Path.Combine(data, DesktopCrashReporter.Folder)));
            var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
            Assert.Equal("Script", (string?)json["kind"]);
            Assert.Contains(Repeated, (string?)json["message"]);
            Assert.StartsWith("stack traceback:", (string?)json["stack"]);
            Assert.Contains("share_demo", (string?)json["top_frame"]);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
