using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Tests.Script.Engine;

/// <summary>A started script runtime over a 1280 x 720 screen with one overlay canvas that catches pointer hits and an event system.</summary>
internal sealed class UiScene : IDisposable
{
    public static readonly Vector2 Centre = new(640, 360);

    public UiScene()
    {
        World = new ScriptWorld();
        Screen.width = 1280;
        Screen.height = 720;
        Canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster)).GetComponent<Canvas>()!;
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public ScriptWorld World { get; }

    public Canvas Canvas { get; }

    /// <summary>A centred element of <paramref name="size"/> with the given components, published to scripts as <paramref name="global"/>.</summary>
    public T Element<T>(string global, Vector2 size, params Type[] components) where T : Component
    {
        var go = new GameObject(global, components.Prepend(typeof(RectTransform)).ToArray());
        var rt = (RectTransform)go.transform;
        rt.SetParent(Canvas.transform, false);
        rt.sizeDelta = size;
        var c = go.GetComponent<T>()!;
        World.Lua.SetGlobal(global, c);
        return c;
    }

    public void Press(Vector2 p)
    {
        Input.SetMousePosition(p);
        Input.SetMouseButtonState(0, true);
        World.Host.Step();
    }

    public void Release(Vector2 p)
    {
        Input.SetMousePosition(p);
        Input.SetMouseButtonState(0, false);
        World.Host.Step();
    }

    public void Click(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    public void Dispose() => World.Dispose();
}
