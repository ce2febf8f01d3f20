using Ashgrove.Engine.UI;

namespace Ashgrove.Engine;

public static partial class GUI
{
    private const string OutsideOnGUI = "You can only call GUI functions from inside OnGUI.";

    /// <summary>Text at the top left of <paramref name="position"/>, wrapping at its width.</summary>
    public static void Label(Rect position, string text)
    {
        if (!Handling(out var s, out var e)) return;
        GUIUtility.GetControlID();
        if (e.type != EventType.Repaint) return;
        Record(s, GUIControlKind.Label, position, text);
        GUIDrawing.Text(s, ToScreen(position), text, TextAnchor.UpperLeft, wrap: true);
    }

    /// <summary>A background panel with its text centred at the top.</summary>
    public static void Box(Rect position, string text)
    {
        if (!Handling(out var s, out var e)) return;
        GUIUtility.GetControlID();
        if (e.type != EventType.Repaint) return;
        Record(s, GUIControlKind.Box, position, text);
        var screen = ToScreen(position);
        GUIDrawing.Frame(s, screen, GUIDrawing.BoxBackground);
        GUIDrawing.Text(s, screen, text, TextAnchor.UpperCenter, wrap: true);
    }

    /// <summary>
    /// A button: true in the event where the left button is released over it after being pressed
    /// on it. Pressing takes the pointer (the button is the hot control) until the release.
    /// </summary>
    public static bool Button(Rect position, string text)
    {
        if (!Handling(out var s, out var e)) return false;
        int id = GUIUtility.GetControlID();
        var screen = ToScreen(position);
        bool over = screen.Contains(e.screenMousePosition) && visibleRect.Contains(e.screenMousePosition);
        switch (e.type)
        {
            case EventType.MouseDown when s.enabled && over && e.button == 0:
                s.hotControl = id;
                e.Use();
                return false;
            case EventType.MouseUp when s.hotControl == id:
                s.hotControl = 0;
                e.Use();
                return over;
            case EventType.MouseDrag when s.hotControl == id:
                e.Use();
                return false;
            case EventType.Repaint:
                Record(s, GUIControlKind.Button, position, text);
                var fill = !s.enabled ? GUIDrawing.ButtonNormal
                    : s.hotControl == id && over ? GUIDrawing.ButtonActive
                    : over && s.hotControl == 0 ? GUIDrawing.ButtonHover
                    : GUIDrawing.ButtonNormal;
                GUIDrawing.Frame(s, screen, fill);
                GUIDrawing.Text(s, screen, text, TextAnchor.MiddleCenter, wrap: false);
                return false;
            default:
                return false;
        }
    }

    /// <summary>The controls the GUI drew this frame, in drawing order.</summary>
    internal static IReadOnlyList<GUIDrawnControl> drawnControls => S.Drawn;

    private static void Record(State s, GUIControlKind kind, Rect position, string text) =>
        s.Drawn.Add(new GUIDrawnControl(kind, ToScreen(position), text ?? ""));

    private static bool Handling(out State s, out Event e)
    {
        s = S;
        if (s.Current is { } current)
        {
            e = current;
            return true;
        }
        e = null!;
        Log.Error(OutsideOnGUI);
        return false;
    }
}
