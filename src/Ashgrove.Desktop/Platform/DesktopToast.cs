using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Desktop.Platform;

/// <summary>A short message at the top of the window that goes away by itself. Main thread only.</summary>
public static class DesktopToast
{
    public const float ShowSeconds = 4f;

    public static GameObject Show(string title, string text)
    {
        var canvas = OverlayBuilder.Canvas("Toast", OverlayBuilder.OverlayOrder - 1);
        var box = OverlayBuilder.Panel("Box", canvas.transform, new Color(0.1f, 0.1f, 0.1f, 0.85f), new Vector2(700, 90), new Vector2(0, 300));
        box.raycastTarget = false;
        var line = string.IsNullOrEmpty(title) ? text : title + "\n" + text;
        OverlayBuilder.Label("Text", box.transform, line, 22, new Vector2(680, 80));
        EngineObject.Destroy(canvas.gameObject, ShowSeconds);
        return canvas.gameObject;
    }
}
