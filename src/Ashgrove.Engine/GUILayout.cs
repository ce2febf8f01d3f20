namespace Ashgrove.Engine;

/// <summary>
/// Automatic layout for the immediate-mode GUI: controls stack from the top of the open area
/// (or of the screen), one under the other. Labels are as wide as their text, boxes and buttons
/// as wide as the area, every control one line of text high.
/// </summary>
public static class GUILayout
{
    internal const float Spacing = 4f;

    private static GUI.State S => EngineWorld.Current.gui;

    /// <summary>An area is a group whose contents are laid out from its top.</summary>
    public static void BeginArea(Rect screenRect)
    {
        GUI.BeginGroup(screenRect);
        S.Cursors.Add(new Cursor(GUI.groupDepth, 0f, screenRect.width));
    }

    public static void EndArea()
    {
        var s = S;
        DropClosed(s);
        if (s.Cursors.Count == 0 || s.Cursors[^1].Depth != GUI.groupDepth)
        {
            Log.Error("GUILayout.EndArea: no area is open");
            return;
        }
        s.Cursors.RemoveAt(s.Cursors.Count - 1);
        GUI.EndGroup();
    }

    public static void Label(string text)
    {
        var s = S;
        GUI.Label(Next(s, GUIDrawing.TextWidth(s, text)), text);
    }

    public static void Box(string text) => GUI.Box(Next(S, null), text);

    public static bool Button(string text) => GUI.Button(Next(S, null), text);

    /// <summary>Leaves <paramref name="pixels"/> of empty space before the next control.</summary>
    public static void Space(float pixels)
    {
        var s = S;
        var c = Current(s);
        c.Y += pixels;
        s.Cursors[^1] = c;
    }

    // The rectangle of the next control in the current group; a null width takes the area's.
    private static Rect Next(GUI.State s, float? width)
    {
        var c = Current(s);
        float h = GUIDrawing.LineHeight(s);
        var r = new Rect(0, c.Y, width is float w ? MathF.Min(w, c.Width) : c.Width, h);
        c.Y += h + Spacing;
        s.Cursors[^1] = c;
        return r;
    }

    // Outside every area the screen is the area, laid out afresh in every OnGUI call.
    private static Cursor Current(GUI.State s)
    {
        DropClosed(s);
        if (s.Cursors.Count == 0 || s.Cursors[^1].Depth != GUI.groupDepth)
            s.Cursors.Add(new Cursor(GUI.groupDepth, 0f, GUI.groupRect.width));
        return s.Cursors[^1];
    }

    // Cursors of groups that were closed since.
    private static void DropClosed(GUI.State s)
    {
        while (s.Cursors.Count > 0 && s.Cursors[^1].Depth > GUI.groupDepth) s.Cursors.RemoveAt(s.Cursors.Count - 1);
    }

    /// <summary>Where the next control of an area goes: the group depth the area opened, the next top and the width.</summary>
    internal record struct Cursor(int Depth, float Y, float Width);
}
