/*
 * Builds UI trees from code, with Canvas as the root whose transform callers pass on as the parent
 * of panels, labels and buttons. Panel and Label both start from Rect, which makes and places the
 * object, and then add their graphic to it; Button stacks a Label on a Panel. Nothing built is
 * remembered here, so the caller owns the canvas and removes the whole tree by destroying its game
 * object.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Desktop.Platform;

/// <summary>
/// Builds the stand-ins' in-window UI in code: a top-most canvas that survives scene changes,
/// panels, texts and buttons. Main thread only.
/// </summary>
public static class OverlayBuilder
{
    /// <summary>Above everything the game draws.</summary>
    public const int OverlayOrder = 30000;

    /// <summary>
    /// A scene change does not remove the canvas, so whoever asks for one must destroy it. A lower
    /// order puts it beneath other overlays, as the toast does with OverlayOrder - 1.
    /// </summary>
    public static Canvas Canvas(string name, int order = OverlayOrder)
    {
        var go = new GameObject(name, typeof(RectTransform));
        EngineObject.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        // Sizes and offsets are written for a 1280 by 720 layout and scaled to the window, with
        // width and height weighing equally. At 2560 by 1440 both ratios are 2, so a 700 by 90 box
        // covers 1400 by 180 pixels.
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        go.AddComponent<GraphicRaycaster>();
        EnsureEventSystem();
        return canvas;
    }

    /// <summary>A rectangle filling its parent (inset by <paramref name="inset"/>) or, with a size, centred at the offset.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2? size = null, Vector2 offset = default)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        if (size is Vector2 s)
        {
            // With both anchors on the parent's centre, sizeDelta is the size itself and the
            // offset counts from that centre.
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = s;
            rt.anchoredPosition = offset;
        }
        else
        {
            // Anchors on opposite corners make the rectangle follow its parent's size; the offset
            // is not used in this case.
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            rt.anchoredPosition = Vector2.Zero;
        }
        return rt;
    }

    public static Image Panel(string name, Transform parent, Color color, Vector2? size = null, Vector2 offset = default)
    {
        var image = Rect(name, parent, size, offset).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text Label(string name, Transform parent, string text, int fontSize, Vector2? size = null, Vector2 offset = default)
    {
        var label = Rect(name, parent, size, offset).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        // Clicks pass through the text to what lies behind it, which lets a button's caption cover
        // the button.
        label.raycastTarget = false;
        // Markup in the text is shown as written, since captions and messages come from callers.
        label.supportRichText = false;
        return label;
    }

    public static Button Button(string name, Transform parent, string caption, Vector2 size, Vector2 offset, Action onClick)
    {
        var image = Panel(name, parent, new Color(0.25f, 0.45f, 0.8f, 1f), size, offset);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        Label("Text", image.transform, caption, 24);
        button.onClick.AddListener(() => onClick());
        return button;
    }

    private static void EnsureEventSystem()
    {
        // Runs for every canvas, so an event system already present, the game's or an earlier
        // overlay's, is reused and no second one is added.
        if (EngineObject.FindObjectOfType<EventSystem>() != null) return;
        var events = new GameObject("EventSystem");
        EngineObject.DontDestroyOnLoad(events);
        events.AddComponent<EventSystem>();
    }
}
