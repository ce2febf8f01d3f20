using System.Collections;
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Networking;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Update;

public static partial class GUtility
{
    /// <summary>
    /// POSTs the UTF-8 JSON text on the routine host, without a time-out, and hands the finished
    /// request (status, error text, answer) to <paramref name="done"/> whether it succeeded or not.
    /// </summary>
    public static void HttpRequestRawJson(string url, string jsonStr, Action<WebRequest>? done)
    {
        Coroutines.Run(RawJsonPost(url, jsonStr, done));
    }

    /// <summary>Lays out the given UI rectangle and its children at once.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => LayoutRebuilder.ForceRebuildLayoutImmediate(rect);

    /// <summary>
    /// At the end of the current frame, copies the whole screen into a new opaque texture and hands
    /// it to <paramref name="callback"/>. The engine keeps textures as RGBA; the copy's alpha is
    /// fully opaque, as a 24-bit RGB capture would be.
    /// </summary>
    public static void ScreenShoot(Action<Texture2D>? callback) => Coroutines.Run(CaptureScreen(callback));

    private static IEnumerator CaptureScreen(Action<Texture2D>? callback)
    {
        yield return new WaitForEndOfFrame();
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        var pixels = shot.GetPixels32();
        var rgb = new Color32[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) rgb[i] = new Color32(pixels[i].r, pixels[i].g, pixels[i].b, 255);
        var texture = new Texture2D(shot.width, shot.height, rgb) { name = "ScreenShoot" };
        texture.Apply();
        callback?.Invoke(texture);
    }

    /// <summary>
    /// Whether the screen point (pixels, origin bottom-left) is over a UI element of the "UI/Canvas"
    /// canvas; a top-most hit whose name contains "Template" does not count.
    /// </summary>
    public static bool RayCastUI(float x, float y)
    {
        var canvas = GameObject.Find("UI/Canvas");
        var events = GameObject.Find("UI/EventSystem")?.GetComponent<EventSystem>();
        var raycaster = canvas?.GetComponent<GraphicRaycaster>();
        if (raycaster == null) return false;
        var data = new PointerEventData(events) { position = new Vector2(x, y) };
        var hits = new List<RaycastResult>();
        raycaster.Raycast(data, hits);
        if (hits.Count == 0) return false;
        var top = hits[0].gameObject;
        return top == null || !top.name.Contains("Template", StringComparison.Ordinal);
    }

    private static IEnumerator RawJsonPost(string url, string jsonStr, Action<WebRequest>? done)
    {
        using var request = WebRequest.Post(url, jsonStr ?? "", "application/json");
        request.timeout = 0;
        yield return request.SendWebRequest();
        done?.Invoke(request);
    }
}
