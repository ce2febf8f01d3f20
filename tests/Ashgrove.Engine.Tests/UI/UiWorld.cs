using System.Numerics;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.UI;

/// <summary>
/// A headless host with a 1280 × 720 screen, one overlay canvas that catches pointer hits and an
/// event system. The shell's tests build their UI on the same world.
/// </summary>
internal sealed class UiWorld : IDisposable
{
    private readonly bool ownsHost;

    /// <summary>Builds on <paramref name="host"/> when given (left to its owner), else on a host of its own.</summary>
    public UiWorld(HeadlessHost? host = null)
    {
        ownsHost = host is null;
        Host = host ?? new HeadlessHost();
        Screen.width = 1280;
        Screen.height = 720;
        var canvasObject = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        Canvas = canvasObject.GetComponent<Canvas>()!;
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public EventSystem Events { get; }

    public RectTransform CanvasRect => (RectTransform)Canvas.transform;

    /// <summary>A centred element of the given size and anchored position.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 size, Vector2 position = default, params Type[] components)
    {
        var go = new GameObject(name, components.Prepend(typeof(RectTransform)).ToArray());
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public RectTransform Element(string name, Vector2 size, Vector2 position = default, params Type[] components) =>
        Element(name, Canvas.transform, size, position, components);

    public static Sprite MakeSprite(string name) => new(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)) { name = name };

    public void Frame(int frames = 1) => Host.Step(frames);

    public void MoveTo(Vector2 p)
    {
        Input.SetMousePosition(p);
        Frame();
    }

    public void Press(Vector2 p)
    {
        Input.SetMousePosition(p);
        Input.SetMouseButtonState(0, true);
        Frame();
    }

    public void Release(Vector2 p)
    {
        Input.SetMousePosition(p);
        Input.SetMouseButtonState(0, false);
        Frame();
    }

    public void Click(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in even steps (one per frame) and, unless told not to, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps, bool release = true)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Release(to);
    }

    public void Dispose()
    {
        if (ownsHost) Host.Dispose();
    }
}
