using System.Numerics;

namespace Ashgrove.Engine;

public static partial class GUI
{
    // Keys that make key events: every key code but the pointer buttons.
    private static readonly KeyCode[] EventKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && k < KeyCode.Mouse0).ToArray();

    /// <summary>A behaviour whose class draws immediate-mode GUI.</summary>
    internal static void Register(MonoBehaviour b) => EngineWorld.Current.gui.Behaviours.Add(b);

    /// <summary>
    /// The frame's immediate-mode GUI phase: the frame's events are made from the input polled
    /// this frame (layout first; then pointer moves, presses, releases, the wheel, key presses,
    /// typed characters and key releases; repaint last), and every started, active and enabled
    /// behaviour that draws GUI gets OnGUI once per event, in the order the behaviours were
    /// added. Only the repaint event draws; the draw list is rebuilt every frame.
    /// </summary>
    internal static void RunPass()
    {
        var s = S;
        s.DrawList.Clear();
        s.Drawn.Clear();
        var list = s.Behaviours;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].IsDestroyed) list.RemoveAt(i);
        }
        if (list.Count == 0)
        {
            s.pointerKnown = false;
            return;
        }
        CollectEvents(s);
        // Behaviours added during OnGUI join from the next frame.
        int count = list.Count;
        for (int e = 0; e < s.eventCount; e++)
        {
            var ev = s.Events[e];
            s.nextControlId = 0;
            s.textsUsed = 0;
            s.widthsUsed = 0;
            for (int i = 0; i < count && i < list.Count; i++)
            {
                var b = list[i];
                if (!b.started || !b.isActiveAndEnabled) continue;
                CallOnGUI(s, b, ev);
            }
            if (ev.rawType == EventType.MouseUp) s.hotControl = 0;
        }
        s.Current = null;
    }

    private static void CallOnGUI(State s, MonoBehaviour b, Event ev)
    {
        s.Current = ev;
        s.Groups.Clear();
        s.Cursors.Clear();
        s.color = Color.white;
        s.backgroundColor = Color.white;
        s.contentColor = Color.white;
        s.enabled = true;
        try
        {
            b.OnGUI();
        }
        catch (Exception x)
        {
            EngineLoop.Caught(CaughtErrorKind.Component, x);
        }
        if (s.Groups.Count > 0)
        {
            Log.Error($"GUI: {b.GetType().Name}.OnGUI left {s.Groups.Count} group(s) open");
            s.Groups.Clear();
        }
        s.Cursors.Clear();
        s.Current = null;
    }

    private static void CollectEvents(State s)
    {
        s.eventCount = 0;
        var mp = Input.mousePosition;
        var pointer = new Vector2(mp.X, Screen.height - mp.Y);
        var modifiers = Modifiers();
        Add(s, EventType.Layout, pointer, modifiers);
        // A button pressed in this very frame comes after the move, as its own event.
        int held = HeldButton();
        if (s.pointerKnown && pointer != s.lastPointer)
        {
            var move = Add(s, held >= 0 ? EventType.MouseDrag : EventType.MouseMove, pointer, modifiers);
            move.delta = pointer - s.lastPointer;
            move.button = Math.Max(0, held);
        }
        s.lastPointer = pointer;
        s.pointerKnown = true;
        for (int b = 0; b < 3; b++)
        {
            if (Input.GetMouseButtonDown(b)) Add(s, EventType.MouseDown, pointer, modifiers).button = b;
        }
        for (int b = 0; b < 3; b++)
        {
            if (Input.GetMouseButtonUp(b)) Add(s, EventType.MouseUp, pointer, modifiers).button = b;
        }
        var wheel = Input.mouseScrollDelta;
        // The wheel turned towards the user scrolls content up: GUI y grows downwards.
        if (wheel != Vector2.Zero) Add(s, EventType.ScrollWheel, pointer, modifiers).delta = new Vector2(wheel.X, -wheel.Y);
        if (Input.anyKeyDown || Input.inputString.Length > 0)
        {
            foreach (var k in EventKeys)
            {
                if (Input.GetKeyDown(k)) Add(s, EventType.KeyDown, pointer, modifiers).keyCode = k;
            }
            foreach (char c in Input.inputString) Add(s, EventType.KeyDown, pointer, modifiers).character = c;
        }
        foreach (var k in EventKeys)
        {
            if (Input.GetKeyUp(k)) Add(s, EventType.KeyUp, pointer, modifiers).keyCode = k;
        }
        Add(s, EventType.Repaint, pointer, modifiers);
    }

    private static Event Add(State s, EventType type, Vector2 pointer, EventModifiers modifiers)
    {
        if (s.eventCount == s.Events.Count) s.Events.Add(new Event());
        var e = s.Events[s.eventCount++];
        e.Set(type, pointer);
        e.modifiers = modifiers;
        return e;
    }

    private static int HeldButton()
    {
        for (int b = 0; b < 3; b++)
        {
            if (Input.GetMouseButton(b) && !Input.GetMouseButtonDown(b)) return b;
        }
        return -1;
    }

    private static EventModifiers Modifiers()
    {
        var m = EventModifiers.None;
        if (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift)) m |= EventModifiers.Shift;
        if (Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)) m |= EventModifiers.Control;
        if (Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt)) m |= EventModifiers.Alt;
        return m;
    }
}
