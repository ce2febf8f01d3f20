/*
 * Checks how a canvas scales and lays out its elements on a screen of 1280 × 720. Tests set up a
 * CanvasScaler, call world.Frame to let scaling and layout take effect, and then read the scale
 * factor, the canvas size or world corners.
 */
using System.Numerics;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.UI;

public class CanvasTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// canvas.
    /// </summary>
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Match 0 uses the width ratio and match 1 the height ratio. For 1280 × 1440 these are 1 and
    /// 0.5, and match 0.5 gives their geometric mean, √0.5 ≈ 0.7071.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 0f, 2f)]
    [InlineData(1920, 1080, 1f, 2f / 3f)]
    [InlineData(1280, 1440, 0f, 1f)]
    [InlineData(1280, 1440, 1f, 0.5f)]
    [InlineData(1280, 1440, 0.5f, 0.70710677f)]
    public void ScalerMatchesTheReferenceResolution(float refW, float refH, float match, float expected)
    {
        var scaler = world.Canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(refW, refH);
        scaler.matchWidthOrHeight = match;
        world.Frame();

        Assert.Equal(expected, world.Canvas.scaleFactor, 4);
        Assert.Equal(1280 / expected, world.CanvasRect.rect.width, 2);
        Assert.Equal(720 / expected, world.CanvasRect.rect.height, 2);
    }

    [Fact]
    public void ScaledCanvasMapsUiUnitsToScreenPixels()
    {
        var scaler = world.Canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(640, 360);
        var rt = world.Element("r", new Vector2(100, 100), new Vector2(50, 0));
        var stretched = world.Element("full", Vector2.Zero);
        stretched.anchorMin = Vector2.Zero;
        stretched.anchorMax = Vector2.One;
        world.Frame();

        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // At scale 2 the element is 200 pixels wide and centred 100 right of the screen's middle
        // (640, 360), so x runs from 640 to 840.
        Assert.Equal(new Vector3(640, 260, 0), c[0]);
        Assert.Equal(new Vector3(840, 460, 0), c[2]);
        stretched.GetWorldCorners(c);
        Assert.Equal(new Vector3(0, 0, 0), c[0]);
        Assert.Equal(new Vector3(1280, 720, 0), c[2]);

        // The canvas follows the screen when it changes size.
        Screen.width = 640;
        Screen.height = 360;
        world.Frame();
        Assert.Equal(1f, world.Canvas.scaleFactor, 4);
        stretched.GetWorldCorners(c);
        Assert.Equal(new Vector3(640, 360, 0), c[2]);
    }
}
