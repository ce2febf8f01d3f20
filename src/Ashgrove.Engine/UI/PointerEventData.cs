using System.Numerics;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.UI;

/// <summary>The state of the pointer as the event system sends it: positions in screen pixels (origin bottom-left) and the objects involved.</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    public PointerEventData(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that received the press (the handler of the down, or of the click when nothing handles the down).</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The object under the pointer at the press, handler or not.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object that receives the drag events.</summary>
    public GameObject? pointerDrag { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is over that have been told it entered.</summary>
    public List<GameObject> hovered { get; } = new();

    public bool eligibleForClick { get; set; }

    public int pointerId { get; set; } = -1;

    public Vector2 position { get; set; }

    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    public float clickTime { get; set; }

    public int clickCount { get; set; }

    public Vector2 scrollDelta { get; set; }

    /// <summary>Whether the drag threshold applies before a drag begins (a handler may switch it off on initialising the drag).</summary>
    public bool useDragThreshold { get; set; }

    public bool dragging { get; set; }

    public InputButton button { get; set; }

    /// <summary>Overlay canvases have no camera; always null there.</summary>
    public Camera? enterEventCamera => null;

    public Camera? pressEventCamera => null;

    public bool IsPointerMoving() => delta.LengthSquared() > 0;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0;

    public override string ToString() =>
        $"position {position}, delta {delta}, press {pointerPress?.name}, drag {pointerDrag?.name}, dragging {dragging}, clicks {clickCount}";
}
