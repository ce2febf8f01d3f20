using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The content update of a fresh machine against the update service that the program starts over
/// the releases its build published, and the update screen as the player sees it.
/// </summary>
public sealed class UpdateTests : IDisposable
{
    private readonly UpdateProcess desktop = new();

    public void Dispose() => desktop.Dispose();

    private static bool Ended(string line) =>
        line.Contains("auto_update: Finish", StringComparison.Ordinal) || line.Contains("auto_update: choice shown", StringComparison.Ordinal);

    [Fact]
    public void TheFirstStartDownloadsTheNewerContentAndTheSecondFindsItUpToDate()
    {
        var first = string.Join("\n", desktop.RunUntil(Ended, "--headless"));
        Assert.Contains("Ashgrove.Desktop: update service on http://127.0.0.1:", first);
        // The build signed its release with its development key and built that key in.
        Assert.Matches(@"Updater\.UpdateResource: release list verified\. http://127\.0\.0\.1:\d+/content/rv2/\w+/fat\.\d+\.sha256 \(\d+ files\)", first);
        Assert.Contains("auto_update: DownloadRes 0.00", first);
        Assert.Contains("auto_update: DownloadRes 1.00", first);
        Assert.Contains("UpdateResource: update_art download done.", first);
        Assert.Contains("download complete", first);
        Assert.Contains("auto_update: Finish", first);
        Assert.DoesNotContain("auto_update: LagNet", first);
        // The release-only pack is now in the data folder, under its checksum name.
        Assert.Single(Directory.GetFiles(Path.Combine(desktop.DataDir, "bundle"), "update_art.*"));

        var second = string.Join("\n", desktop.RunUntil(Ended, "--headless"));
        Assert.Contains("auto_update: Finish", second);
        Assert.DoesNotContain("auto_update: DownloadRes", second);
        Assert.DoesNotContain("start download", second);
        Assert.DoesNotContain("DownloadResourceList", second);
    }

    [Fact]
    public void AnUnreachableGatewayEndsInLagNetWithTheChoiceToRetryOrPlay()
    {
        var lines = string.Join("\n", desktop.RunUntil(Ended, "--headless", "--gateway", "http://127.0.0.1:1"));
        Assert.DoesNotContain("update service on", lines);
        Assert.Contains("Updater._CheckVerFetch failed.", lines);
        Assert.Contains("auto_update: LagNet 0.00", lines);
        Assert.Contains("auto_update: choice shown: retry or play (LagNet)", lines);
        Assert.DoesNotContain("auto_update: Finish", lines);
    }

    [WindowFact]
    public void MidDownloadTheProgressBarIsFilledAsFarAsTheDownloadGot()
    {
        // The update service, over the same releases, sends 45% of the pack and then holds the rest until it stops.
        var pack = Directory.GetFiles(Path.Combine(UpdateProcess.Releases, "content", "rv2", "windows", "bundle"), "update_art.*").Single();
        long part = new FileInfo(pack).Length * 45 / 100;
        using var service = new UpdateServerProcess(UpdateProcess.Releases, "--fault", $"stall=0,after={part},path=/content/*/bundle/*");
        var shotPath = Path.Combine(desktop.DataDir, "update.png");

        var (code, output) = desktop.Run("--frames", "300", "--screenshot", shotPath, "--gateway", service.BaseUrl);

        Assert.True(code == 0, output);
        Assert.Contains("auto_update: DownloadRes 0.4", output);
        Assert.DoesNotContain("auto_update: Finish", output);
        var shot = PngCodec.Decode(File.ReadAllBytes(shotPath));
        Assert.Equal((1280, 720), (shot.width, shot.height));
        // The bar: 800 x 28 centred 230 below the middle, its fill inset by 3. The checks before the
        // files take its first 20%, so the fill ends at 20% + 80% x 45% = 56%.
        const float barY = 360 + 230, left = 640 - 397, inner = 794;
        var fill = new Color32(79, 194, 107, 255);
        var frame = new Color32(11, 16, 22, 255);
        var background = new Color32(20, 27, 36, 255);
        Assert.True(Near(At(shot, left + inner * 0.05f, barY), fill), $"the start of the bar is not filled: {At(shot, left + inner * 0.05f, barY)}");
        Assert.True(Near(At(shot, left + inner * 0.3f, barY), fill), $"the bar is not filled at 30%: {At(shot, left + inner * 0.3f, barY)}");
        Assert.True(Near(At(shot, left + inner * 0.7f, barY), frame), $"the bar is filled beyond the download at 70%: {At(shot, left + inner * 0.7f, barY)}");
        Assert.True(Near(At(shot, left + inner * 0.97f, barY), frame), "the end of the bar is filled");
        Assert.True(Near(At(shot, 640, barY - 60), background), "no screen background above the bar");
        Assert.True(Near(At(shot, 200, barY), background), "the bar reaches past its left end");
        // The stage text and the megabyte line have ink.
        Assert.True(Count(shot, 440, 490, 400, 80, c => c.r > 200 && c.g > 200 && c.b > 200) > 150, "no stage text above the bar");
        Assert.True(Count(shot, 240, 615, 200, 26, c => c.r > 120 && c.b > 120) > 40, "no megabyte figures under the bar");
    }

    // Screenshot rows run bottom-up; the screen is laid out from the top.
    private static Color32 At(Texture2D shot, float x, float yFromTop) => shot.GetPixels32()[(shot.height - 1 - (int)yFromTop) * shot.width + (int)x];

    private static int Count(Texture2D shot, float x, float yFromTop, float w, float h, Func<Color32, bool> test)
    {
        var pixels = shot.GetPixels32();
        int n = 0;
        for (int y = (int)yFromTop; y < (int)(yFromTop + h); y++)
        {
            for (int i = (int)x; i < (int)(x + w); i++)
            {
                if (test(pixels[(shot.height - 1 - y) * shot.width + i])) n++;
            }
        }
        return n;
    }

    private static bool Near(Color32 c, Color32 e, int tolerance = 12) =>
        Math.Abs(c.r - e.r) <= tolerance && Math.Abs(c.g - e.g) <= tolerance && Math.Abs(c.b - e.b) <= tolerance;
}
