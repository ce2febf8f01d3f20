using System.Numerics;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Raylib.Tests;

public class WindowSceneTests
{
    private static readonly string ShotPath = Path.Combine(AppContext.BaseDirectory, "window-scene.png");

    [WindowFact]
    public void TheWindowDrawsTheWorldAndTheUIWithMasksAndText()
    {
        using var headless = new HeadlessHost();
        using var host = new RaylibHost();
        var scene = new TestScene();
        host.RunFrames(30, 1.0 / 60);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        File.WriteAllBytes(ShotPath, PngCodec.Encode(shot));

        Assert.Equal((Screen.width, Screen.height), (shot.width, shot.height));
        Assert.Equal((1280, 720), (shot.width, shot.height));
        var cam = scene.Camera;

        // The cube is red (shaded, so darker than pure red but with no green or blue).
        var cube = cam.WorldToScreenPoint(scene.Cube.transform.position);
        var c = Pixels.At(shot, cube.X, cube.Y);
        Assert.True(c.r > 120 && c.g < 40 && c.b < 40, $"cube pixel {c}");

        // Front faces wind clockwise in the engine's left-handed world: the card facing the camera
        // shows (unlit white), the one turned away is culled.
        var front = cam.WorldToScreenPoint(scene.FrontCard.transform.position);
        Assert.True(Pixels.Near(Pixels.At(shot, front.X, front.Y), Color.white, 8), "front-facing card");
        var back = cam.WorldToScreenPoint(scene.BackCard.transform.position);
        Assert.True(Pixels.Near(Pixels.At(shot, back.X, back.Y), TestScene.Background, 8), "back-facing card is culled");

        // Yellow particles around the emitter.
        var fx = cam.WorldToScreenPoint(scene.Particles.transform.position);
        int yellow = Pixels.Count(shot, new Rect(fx.X - 80, fx.Y - 80, 160, 160), p => p.r > 150 && p.g > 120 && p.b < 90);
        Assert.True(yellow > 50, $"{yellow} yellow pixels around the particles");

        // The green line across the middle.
        var mid = cam.WorldToScreenPoint(new Vector3(0, -1, 0));
        int green = Pixels.Count(shot, new Rect(mid.X - 100, mid.Y - 10, 200, 20), p => p.g > 180 && p.r < 80 && p.b < 80);
        Assert.True(green > 200, $"{green} green line pixels");

        // The panel colour around the text, white glyph pixels on it: Chinese first, then Latin.
        var panel = TestScene.ScreenRect(scene.Panel);
        Assert.True(Pixels.Near(Pixels.At(shot, panel.xMax - 8, panel.center.Y), new Color(0.25f, 0.25f, 0.3f)));
        var text = TestScene.ScreenRect(scene.CaptionRect);
        static bool White(Color32 p) => p.r > 200 && p.g > 200 && p.b > 200;
        int cjk = Pixels.Count(shot, new Rect(text.xMin, text.yMin, 128, text.height), White);
        int latin = Pixels.Count(shot, new Rect(text.xMin + 150, text.yMin, 250, text.height), White);
        Assert.True(cjk > 300, $"{cjk} white pixels where the Chinese characters are");
        Assert.True(latin > 300, $"{latin} white pixels where the Latin word is");

        // The blue image shows inside its mask only.
        var mask = TestScene.ScreenRect(scene.MaskRect);
        Assert.True(Pixels.Near(Pixels.At(shot, mask.center.X, mask.center.Y), new Color(0.1f, 0.3f, 1f)), "blue inside the mask");
        foreach (var x in new[] { mask.xMin - 60, mask.xMax + 60 })
            Assert.True(Pixels.Near(Pixels.At(shot, x, mask.center.Y), TestScene.Background), $"no blue outside the mask at x {x}");

        // The magenta image shows only outside its (visible, grey) mask.
        var hole = TestScene.ScreenRect(scene.HoleRect);
        Assert.True(Pixels.Near(Pixels.At(shot, hole.center.X, hole.center.Y), new Color(0.5f, 0.5f, 0.5f)), "grey mask with nothing over it");
        foreach (var x in new[] { hole.xMin - 60, hole.xMax + 60 })
            Assert.True(Pixels.Near(Pixels.At(shot, x, hole.center.Y), new Color(1f, 0.1f, 0.9f)), $"magenta outside the mask at x {x}");

        // The button with its label.
        var button = TestScene.ScreenRect(scene.ButtonRect);
        Assert.True(Pixels.Near(Pixels.At(shot, button.xMin + 10, button.center.Y), new Color(0.1f, 0.6f, 0.2f)));
        Assert.True(Pixels.Count(shot, new Rect(button.center.X - 30, button.yMin, 60, button.height), White) > 50, "button label");
    }
}
