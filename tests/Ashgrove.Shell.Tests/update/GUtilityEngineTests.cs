/*
 * Exercises the GUtility calls that need a running engine or script: UI ray casts, the screenshot
 * and zip compression called from Lua. The first tests build a small scene on a headless host and
 * step it, because components and end-of-frame work only advance with a frame. The zip test reads
 * the archive back with the standard library.
 */
using System.IO.Compression;
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Tests.Script;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Tests.Update;

public class GUtilityEngineTests
{
    /// <summary>
    /// The Image gives the ray something to hit. A panel added later to the same parent is drawn
    /// above the earlier ones, so the order of calls decides which one is on top.
    /// </summary>
    private static RectTransform Panel(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rect = (RectTransform)go.transform;
        rect.sizeDelta = size;
        go.AddComponent<Image>();
        return rect;
    }

    /// <summary>
    /// Both panels are centred, so (640, 360) lies on both and (5, 5) on neither. With ItemTemplate
    /// on top the answer is false although Back lies beneath it: only the topmost hit counts.
    /// </summary>
    [Theory]
    [InlineData(640, 360, "Button", true)]
    [InlineData(640, 360, "ItemTemplate", false)]
    [InlineData(5, 5, "Button", false)]
    public void RayCastUIHitsTheTopMostElementUnlessItIsATemplate(float x, float y, string topName, bool expected)
    {
        using var host = new HeadlessHost();
        ShellReset.Register();
        var ui = new GameObject("UI");
        var canvasObject = new GameObject("Canvas", typeof(RectTransform));
        canvasObject.transform.SetParent(ui.transform, false);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var events = new GameObject("EventSystem");
        events.transform.SetParent(ui.transform, false);
        events.AddComponent<EventSystem>();
        Panel("Back", canvasObject.transform, new Vector2(400, 400));
        Panel(topName, canvasObject.transform, new Vector2(100, 100));
        // The new canvas and event system need a frame before a ray can be cast through them.
        host.Step();

        Assert.Equal(expected, GUtility.RayCastUI(x, y));
    }

    [Fact]
    public void RayCastUIWithoutTheUIRootIsFalse()
    {
        using var host = new HeadlessHost();
        Assert.False(GUtility.RayCastUI(10, 10));
    }

    [Fact]
    public void ScreenShootHandsAnOpaqueScreenSizedTextureAtTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        ShellReset.Register();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.backgroundColor = new Color(0, 0, 1, 0);
        Texture2D? shot = null;
        GUtility.ScreenShoot(t => shot = t);
        // The callback must not run inside the call itself; the picture arrives only once the
        // frame has been stepped.
        Assert.Null(shot);
        host.Step();
        Assert.NotNull(shot);
        Assert.Equal((Screen.width, Screen.height), (shot!.width, shot.height));
        // The camera clears to blue with alpha 0, yet the pixel is expected with alpha 255, so the
        // transparency of the background must not reach the picture.
        Assert.Equal(new Color32(0, 0, 255, 255), shot.GetPixels32()[0]);
    }

    [Fact]
    public void CompressZipFromAScript()
    {
        using var world = new ScriptWorld();
        // Lua receives three results: success, length and the bytes. A number as content still
        // reports success, but with length 0 and nil for the bytes.
        world.Run("""
            ok, len, zip = GUtility.CompressZip("a.txt", "hello hello hello")
            ok2, len2, none = GUtility.CompressZip("a.txt", 42)
            """);
        Assert.True(world.Global<bool>("ok"));
        var zip = world.Global<byte[]>("zip");
        Assert.Equal(zip.Length, world.Global<int>("len"));
        using var archive = new ZipArchive(new MemoryStream(zip));
        using var reader = new StreamReader(archive.GetEntry("a.txt")!.Open());
        Assert.Equal("hello hello hello", reader.ReadToEnd());
        Assert.True(world.Global<bool>("ok2"));
        Assert.Equal(0, world.Global<int>("len2"));
        Assert.Null(world.Global<object>("none"));
    }
}
