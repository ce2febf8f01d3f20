/*
 * Tests both ways to take a screenshot: as a texture at once, and as a PNG file that is requested
 * first and written when the host steps. FixedScreen returns a known two-pixel image, so the file
 * test can compare a colour and count the reads. Where no backend is set, the picture comes from
 * the size in Screen and the camera's background colour.
 */
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Tests.Rendering;

public class ScreenCaptureTests
{
    private sealed class FixedScreen : IScreenCaptureBackend
    {
        public int Reads;

        public Texture2D? ReadScreen()
        {
            Reads++;
            return new Texture2D(2, 1, [new Color32(1, 2, 3, 255), new Color32(4, 5, 6, 255)]);
        }
    }

    [Fact]
    public void Without_a_window_the_capture_is_the_screen_filled_with_the_background()
    {
        using var host = new HeadlessHost();
        Screen.width = 64;
        Screen.height = 32;
        var cam = new GameObject("Main") { tag = "MainCamera" }.AddComponent<Camera>();
        // Alpha 0 goes in and 255 must come out: the capture is opaque even though the background
        // colour is not.
        cam.backgroundColor = new Color(1f, 0f, 0f, 0f);

        var shot = ScreenCapture.CaptureScreenshotAsTexture();

        Assert.Equal(64, shot.width);
        Assert.Equal(32, shot.height);
        Assert.All(shot.GetPixels32(), p => Assert.Equal(new Color32(255, 0, 0, 255), p));
    }

    [Fact]
    public void A_screenshot_file_is_written_as_png_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var screen = new FixedScreen();
        ScreenCapture.backend = screen;

        ScreenCapture.CaptureScreenshot("shots/one.png");
        var path = Path.Combine(host.DataFolder, "shots", "one.png");
        Assert.False(File.Exists(path));
        host.Step();

        var png = PngCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal(2, png.width);
        Assert.Equal(new Color32(4, 5, 6, 255), png.GetPixels32()[1]);
        // A request is served once; if it stayed queued, this second step would raise Reads to 2.
        host.Step();
        Assert.Equal(1, screen.Reads);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_logged()
    {
        using var host = new HeadlessHost();
        // A plain file where a folder is needed makes the write fail, and the step must log that
        // instead of throwing.
        var blocker = Path.Combine(host.DataFolder, "file");
        File.WriteAllText(blocker, "");
        ScreenCapture.CaptureScreenshot(Path.Combine(blocker, "shot.png"));
        host.Step();
        Assert.True(Log.Memory.Any(e => e.Level == LogLevel.Error && e.Message.StartsWith("Screenshot could not be written")));
    }
}
