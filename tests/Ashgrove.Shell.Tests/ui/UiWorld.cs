using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Tests.UI;

/// <summary>A headless host with a 1280 × 720 screen, one overlay canvas that catches pointer hits and an event system.</summary>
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

    public void Click(Vector2 p)
    {
        Input.SetMousePosition(p);
        Input.SetMouseButtonState(0, true);
        Frame();
        Input.SetMouseButtonState(0, false);
        Frame();
    }

    public void Dispose()
    {
        if (ownsHost) Host.Dispose();
    }
}

/// <summary>Records the finished mesh of the graphic on its object.</summary>
internal sealed class MeshProbe : BaseMeshEffect
{
    public readonly List<UIVertex> Vertices = new();

    public override void ModifyMesh(VertexHelper vh)
    {
        Vertices.Clear();
        var v = new UIVertex();
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            Vertices.Add(v);
        }
    }
}
