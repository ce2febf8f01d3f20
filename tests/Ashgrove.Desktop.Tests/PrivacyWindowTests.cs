using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Ashgrove.Desktop.Platform;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The privacy center in the landscape window, as a player in Germany meets it: the privacy demo
/// runs as the Android player on a virtual 1280 x 720 screen with LANG=de_DE.UTF-8, a real
/// pointer opens the information page, which names this machine's system and the region, and,
/// once the profile is full, the download page's alert, whose title and copy button must be on
/// screen. The demo logs where each control is; pictures of the screen check what is drawn there.
/// </summary>
public class PrivacyWindowTests
{
    private sealed class PrivacyWindowFactAttribute : FactAttribute
    {
        public PrivacyWindowFactAttribute()
        {
            foreach (var (tool, package) in new[] { ("Xvfb", "xvfb"), ("xdotool", "xdotool"), ("xclip", "xclip") })
            {
                if (File.Exists("/usr/bin/" + tool)) continue;
                Skip = $"{tool} is not installed (Debian package {package})";
                return;
            }
        }
    }

    private const string Rect = @"(?<x0>-?\d+),(?<y0>-?\d+) (?<x1>-?\d+),(?<y1>-?\d+)";

    // The layout's colours: the alert's window and its first button.
    private static readonly Color32 WindowWhite = new(255, 255, 255, 255);
    private static readonly Color32 ButtonBlue = new(0x2E, 0x7D, 0xD7, 255);

    private static readonly Dictionary<string, string?> German = new()
    {
        ["LANG"] = "de_DE.UTF-8",
        ["LC_ALL"] = null,
        ["LC_MESSAGES"] = null,
    };

    [PrivacyWindowFact]
    public void TheInformationPageNamesTheSystemAndRegionAndTheFullProfilesAlertFitsTheWindow()
    {
        using var data = new DesktopProcess();
        using var screen = new StandInScreen();
        using var run = new StandInWindowRun(screen, data.DataDir, "PrivacyDemo", "privacy: ", German);

        run.WaitFor(@"^privacy: system language 15$", seconds: 60); // German
        run.WaitFor(@"^privacy: country DE language de$");

        screen.Click(Middle(run.WaitFor(@"^privacy: entry 个人信息查询 at " + Rect + "$")));
        run.WaitFor(@"^privacy: row 地区 = DE$");
        Assert.Contains($"privacy: row 系统 = {DesktopDeviceFacts.OSName()}", run.Lines);
        Assert.Contains($"privacy: row 系统版本 = {DesktopDeviceFacts.OSVersion()}", run.Lines);
        Assert.DoesNotContain("privacy: row 系统 = Unix", run.Lines);
        screen.Capture("privacy-1-information");

        FillTheAccount(data.DataDir);
        int mark = run.Lines.Count;
        screen.Click(Middle(run.WaitFor(@"^privacy: page PIPInfomationPage back at " + Rect + "$")));
        screen.Click(Middle(run.WaitFor(@"^privacy: entry 个人信息下载 at " + Rect + "$", since: mark)));
        screen.Click(Middle(run.WaitFor(@"^privacy: download button at " + Rect + "$")));

        var canvas = run.WaitFor(@"^privacy: alert canvas " + Rect + "$");
        Assert.Equal((0, 0, StandInScreen.Width, StandInScreen.Height), Box(canvas));
        var window = Box(run.WaitFor(@"^privacy: alert window " + Rect + "$"));
        var title = run.WaitFor(@"^privacy: alert title " + Rect + " (?<text>.*)$");
        var button = run.WaitFor(@"^privacy: alert button " + Rect + " (?<text>.*)$");
        Assert.Equal("个人信息下载", title.Groups["text"].Value);
        Assert.Equal("复制到剪贴板", button.Groups["text"].Value);
        // Taller than the screen has room for: scaled down to the room, 20 units inside each edge.
        Assert.InRange(window.Y1 - window.Y0, 679, 681);
        foreach (var (what, box) in new[] { ("window", window), ("title", Box(title)), ("copy button", Box(button)) })
        {
            Assert.True(box.X0 >= 0 && box.Y0 >= 0 && box.X1 <= StandInScreen.Width && box.Y1 <= StandInScreen.Height,
                $"the alert's {what} at {box} is not inside the {StandInScreen.Width}x{StandInScreen.Height} window");
        }

        var shot = screen.Capture("privacy-2-download-alert");
        AssertColour(shot, ((window.X0 + window.X1) / 2, window.Y1 - 4), WindowWhite, "the window's top edge");
        Assert.True(Share(shot, Box(title), c => c.r < 120 && c.g < 120 && c.b < 120) > 0.02, "the title's dark text is not drawn where the demo says");
        Assert.True(Share(shot, Box(button), c => Near(c, ButtonBlue, 12)) > 0.5, "the copy button is not drawn where the demo says");

        // What the clamped window cannot show scrolls: a drag brings the end of the text into view.
        var view = Box(run.WaitFor(@"^privacy: alert view " + Rect + "$"));
        var text = Box(run.WaitFor(@"^privacy: alert text " + Rect + "$"));
        Assert.True(text.Y0 < view.Y0, $"a full profile's text {text} fits its view {view}: nothing to scroll");
        mark = run.Lines.Count;
        int x = (view.X0 + view.X1) / 2;
        screen.Drag((x, view.Y0 + 20), (x, view.Y1 - 20));
        var scrolled = run.Settled(@"^privacy: alert text " + Rect + "$", seconds: 10);
        Assert.True(run.Lines.Count > mark, "the text did not move after the drag");
        Assert.InRange(Box(scrolled).Y0, view.Y0 - 1, view.Y0 + 1); // clamped at the end
        screen.Capture("privacy-3-alert-scrolled");

        mark = run.Lines.Count;
        screen.Click(Middle(button));
        run.WaitFor(@"^privacy: alert closed$", since: mark); // the copy button copies, then closes
        var copied = screen.Clipboard();
        Assert.Contains("手机号:13800138000\n", copied);
        Assert.Contains("第三方昵称:Ashgrove tester\n", copied);
        Assert.Contains("地区:DE\n", copied);
        Assert.Contains($"系统:{DesktopDeviceFacts.OSName()}\n", copied);
        Assert.Empty(run.Errors);
    }

    // A profile with every account key, as a verified player's is; the device section stays as the program wrote it.
    private static void FillTheAccount(string dataDir)
    {
        var file = Path.Combine(dataDir, "publisher", "profile.json");
        var profile = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        Assert.Equal("DE", (string?)profile["device"]!["region"]);
        profile["account"] = new JsonObject
        {
            ["login_type"] = 4,
            ["identify_name"] = "张三",
            ["identify_code"] = "110101199003071234",
            ["mobile"] = "13800138000",
            ["register_time"] = 1700000000L,
            ["third_party_nickname"] = "Ashgrove tester",
        };
        File.WriteAllText(file, profile.ToJsonString());
    }

    private static (int X0, int Y0, int X1, int Y1) Box(Match m) =>
        (int.Parse(m.Groups["x0"].Value), int.Parse(m.Groups["y0"].Value), int.Parse(m.Groups["x1"].Value), int.Parse(m.Groups["y1"].Value));

    private static (int X, int Y) Middle(Match m)
    {
        var b = Box(m);
        return ((b.X0 + b.X1) / 2, (b.Y0 + b.Y1) / 2);
    }

    private static bool Near(Color32 seen, Color32 expected, int tolerance) =>
        Math.Abs(seen.r - expected.r) <= tolerance && Math.Abs(seen.g - expected.g) <= tolerance && Math.Abs(seen.b - expected.b) <= tolerance;

    /// <summary>The share of a box's pixels that pass the test.</summary>
    private static double Share(Texture2D shot, (int X0, int Y0, int X1, int Y1) box, Func<Color32, bool> test)
    {
        var pixels = shot.GetPixels32();
        int hits = 0, all = 0;
        for (int y = Math.Max(0, box.Y0); y < Math.Min(shot.height, box.Y1); y++)
        {
            for (int x = Math.Max(0, box.X0); x < Math.Min(shot.width, box.X1); x++)
            {
                all++;
                if (test(pixels[y * shot.width + x])) hits++;
            }
        }
        return all == 0 ? 0 : (double)hits / all;
    }

    private static void AssertColour(Texture2D shot, (int X, int Y) at, Color32 expected, string what)
    {
        Color32 seen = shot.GetPixels32()[at.Y * shot.width + at.X];
        Assert.True(Near(seen, expected, 8), $"{what}: expected {expected} at {at}, the screen shows {seen}");
    }
}
