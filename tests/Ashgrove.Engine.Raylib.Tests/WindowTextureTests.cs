/*
 * Follows one texture through its life on the GPU: upload, new upload after a change, and release
 * after destruction. A picture of two coloured rows is drawn in the middle of the window, and
 * screenshots show which row is on top. The backend's texture count then shows the release.
 */
using System.Numerics;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Raylib.Tests;

public class WindowTextureTests
{
    /// <summary>
    /// Pixel rows run from the bottom up. Point filtering keeps the two colours from blending, so
    /// the test can compare them exactly.
    /// </summary>
    private static Texture2D TwoRows(Color32 bottom, Color32 top) =>
        new(2, 2, [bottom, bottom, top, top]) { filterMode = FilterMode.Point };

    [WindowFact]
    public void TexturesUploadUprightFollowTheirRevisionAndAreFreedWhenDestroyed()
    {
        using var headless = new HeadlessHost();
        using var host = new RaylibHost();
        var red = new Color32(255, 0, 0, 255);
        var blue = new Color32(0, 0, 255, 255);
        var texture = TwoRows(red, blue);
        var canvas = new GameObject("UI", typeof(RectTransform), typeof(Canvas));
        var go = new GameObject("Picture", typeof(RectTransform), typeof(Image));
        var rt = (RectTransform)go.transform;
        rt.SetParent(canvas.transform, false);
        rt.sizeDelta = new Vector2(200, 200);
        go.GetComponent<Image>()!.sprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        host.RunFrames(2, 1.0 / 60);
        int uploaded = host.Backend.GpuTextureCount;

        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        // The 200 px picture is centred at (640, 360), so y 300 falls in the bottom row and y 420
        // in the top one.
        Assert.Equal(red, Pixels.At(shot, 640, 300));
        Assert.Equal(blue, Pixels.At(shot, 640, 420));

        texture.SetPixels32([blue, blue, red, red]);
        texture.Apply();
        host.RunFrames(1, 1.0 / 60);
        shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal(blue, Pixels.At(shot, 640, 300));
        Assert.Equal(red, Pixels.At(shot, 640, 420));

        EngineObject.Destroy(go);
        EngineObject.Destroy(texture);
        host.RunFrames(61, 1.0 / 60);
        // Compared with the earlier count, not with zero, because the backend may hold other
        // textures too.
        Assert.Equal(uploaded - 1, host.Backend.GpuTextureCount);
        Assert.Null(texture.nativeHandle);
    }
}
