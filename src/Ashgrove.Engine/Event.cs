using System.Numerics;

namespace Ashgrove.Engine;

/// <summary>
/// One input event of the immediate-mode GUI. During OnGUI <see cref="current"/> is the event
/// being handled: the frame's layout pass, each pointer, wheel and key event of the frame, then
/// the repaint. Positions are GUI pixels from the top left, in the innermost open group.
/// </summary>
public sealed class Event
{
    // Where the pointer was on the screen; mousePosition reads it in the open group's space.
    internal Vector2 screenMousePosition;

    public Event()
    {
    }

    public Event(Event other)
    {
        ArgumentNullException.ThrowIfNull(other);
        CopyFrom(other);
    }

    /// <summary>The event OnGUI is handling; null outside OnGUI.</summary>
    public static Event? current
    {
        get => EngineWorld.Current.gui.Current;
        set => EngineWorld.Current.gui.Current = value;
    }

    public EventType type { get; set; } = EventType.Ignore;

    /// <summary>The type before a control used the event.</summary>
    public EventType rawType { get; internal set; } = EventType.Ignore;

    public Vector2 mousePosition
    {
        get => screenMousePosition - GUI.groupOrigin;
        set => screenMousePosition = value + GUI.groupOrigin;
    }

    /// <summary>Pointer movement since the previous pointer event (drag and move), or the wheel's movement.</summary>
    public Vector2 delta { get; set; }

    /// <summary>The pointer button of a mouse event: 0 left, 1 right, 2 middle.</summary>
    public int button { get; set; }

    public KeyCode keyCode { get; set; }

    /// <summary>The character a key event typed; '\0' when it typed none.</summary>
    public char character { get; set; }

    public EventModifiers modifiers { get; set; }

    public bool shift => (modifiers & EventModifiers.Shift) != 0;

    public bool control => (modifiers & EventModifiers.Control) != 0;

    public bool alt => (modifiers & EventModifiers.Alt) != 0;

    public bool isMouse => type is EventType.MouseDown or EventType.MouseUp or EventType.MouseMove or EventType.MouseDrag;

    public bool isKey => type is EventType.KeyDown or EventType.KeyUp;

    public bool isScrollWheel => type == EventType.ScrollWheel;

    /// <summary>Marks the event handled: the controls after this one see <see cref="EventType.Used"/>.</summary>
    public void Use()
    {
        if (type is EventType.Repaint or EventType.Layout)
        {
            Log.Warning($"Event.Use() should not be called for events of type {type}");
            return;
        }
        type = EventType.Used;
    }

    internal void Set(EventType eventType, Vector2 screenPoint)
    {
        type = eventType;
        rawType = eventType;
        screenMousePosition = screenPoint;
        delta = Vector2.Zero;
        button = 0;
        keyCode = KeyCode.None;
        character = '\0';
    }

    private void CopyFrom(Event other)
    {
        type = other.type;
        rawType = other.rawType;
        screenMousePosition = other.screenMousePosition;
        delta = other.delta;
        button = other.button;
        keyCode = other.keyCode;
        character = other.character;
        modifiers = other.modifiers;
    }

    public override string ToString() => type switch
    {
        EventType.KeyDown or EventType.KeyUp => $"Event:{type}   Character:{(int)character}   Modifiers:{modifiers}   KeyCode:{keyCode}",
        _ when isMouse => $"Event:{type}   Position:{mousePosition}   Modifiers:{modifiers}   Button:{button}",
        _ => $"Event:{type}",
    };
}
