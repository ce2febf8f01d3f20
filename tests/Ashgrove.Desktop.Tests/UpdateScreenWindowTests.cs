using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Rendering;
using Ashgrove.Shell.Update;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The update screen's dialogs drawn in a real window with the real fonts: every line of the
/// retry question (from a run whose pack keeps failing) and of the not-enough-space choice is on
/// the screen, inside its panel.
/// </summary>
public sealed class UpdateScreenWindowTests
{
    private const string Panel = "Dialog/Panel";
    private static readonly string[] Lines = ["Title", "TitleEn", "Detail", "DetailEn"];

    private static bool Ink(Color32 c) => c.r > 120 && c.g > 120 && c.b > 120;

    // Screen pixels, x from the left and y from the bottom, as the capture stores its rows.
    private static int Count(Texture2D shot, Rect r, Func<Color32, bool> test)
    {
        var pixels = shot.GetPixels32();
        int n = 0;
        for (int y = Math.Max(0, (int)r.yMin); y < Math.Min(shot.height, (int)r.yMax); y++)
        {
            for (int x = Math.Max(0, (int)r.xMin); x < Math.Min(shot.width, (int)r.xMax); x++)
            {
                if (test(pixels[y * shot.width + x])) n++;
            }
        }
        return n;
    }

    private static void AssertDialogDrawnInsideItsPanel(UpdateScreenWorld world, string name)
    {
        world.StepUntil(() => false, 0.3);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, $"update-{name}.png"), PngCodec.Encode(shot));
        Assert.Equal((1280, 720), (shot.width, shot.height));
        Assert.Empty(UpdateScreenWorld.Overflowing());

        var panel = UpdateScreenWorld.ScreenRect(Panel);
        foreach (var line in Lines)
        {
            var box = UpdateScreenWorld.ScreenRect($"{Panel}/{line}");
            Assert.True(box.xMin >= panel.xMin && box.xMax <= panel.xMax && box.yMin >= panel.yMin && box.yMax <= panel.yMax, $"{name}: {line} {box} is not inside the panel {panel}");
            string text = UpdateScreenWorld.Text($"{Panel}/{line}");
            int ink = Count(shot, box, Ink);
            Assert.True(ink > 8 * text.Length, $"{name}: {line} '{text}' has {ink} pixels of ink");
            // Nothing of the line spills over the panel's edges.
            var left = new Rect(panel.xMin - 60, box.yMin, 56, box.height);
            var right = new Rect(panel.xMax + 4, box.yMin, 56, box.height);
            Assert.Equal((0, 0), (Count(shot, left, Ink), Count(shot, right, Ink)));
        }
    }

    [WindowFact]
    public void TheRetryQuestionAndTheNotEnoughSpaceChoiceAreDrawnInsideTheirPanel()
    {
        using var world = new UpdateScreenWorld(inWindow: true, "--fault", "status=500,path=/content/*/bundle/battle.*");
        Assert.True(world.StepUntil(() => UpdateScreenWorld.HasDialog), string.Join("\n", world.Lines));
        Assert.Equal("Download failed: the battle pack", UpdateScreenWorld.Text(Panel + "/TitleEn"));
        AssertDialogDrawnInsideItsPanel(world, "retry");

        world.Hander.handleProgressUI(Updater.UpdateStage.DiskFull, 0, "1234.56");
        world.Step();
        Assert.Equal("The update needs 1234.6 MB free. Free some space and retry.", UpdateScreenWorld.Text(Panel + "/DetailEn"));
        AssertDialogDrawnInsideItsPanel(world, "diskfull");
    }
}
