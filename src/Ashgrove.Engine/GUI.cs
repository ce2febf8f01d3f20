using System.Numerics;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine;

/// <summary>
/// The immediate-mode GUI that behaviours draw from <see cref="MonoBehaviour.OnGUI"/>: labels,
/// boxes and buttons at rectangles in screen pixels from the top left, placed relative to the
/// open groups (<see cref="BeginGroup"/> … <see cref="EndGroup"/>, nesting, each clipping what
/// is drawn inside it). What the repaint event draws lands in <see cref="drawList"/>, which the
/// window draws over the canvases.
/// </summary>
public static partial class GUI
{
    private static State S => EngineWorld.Current.gui;

    /// <summary>Open groups, innermost last.</summary>
    public static int groupDepth => S.Groups.Count;

    /// <summary>The innermost open group in screen pixels; the whole screen when none is open.</summary>
    public static Rect groupRect => S.Groups.Count > 0 ? S.Groups[^1].Rect : new Rect(0, 0, Screen.width, Screen.height);

    /// <summary>Where GUI point (0, 0) is on the screen: the innermost group's top-left corner.</summary>
    internal static Vector2 groupOrigin => S.Groups.Count > 0 ? S.Groups[^1].Rect.position : Vector2.Zero;

    /// <summary>Tints everything drawn after it (backgrounds and text).</summary>
    public static Color color
    {
        get => S.color;
        set => S.color = value;
    }

    /// <summary>Tints the backgrounds of boxes and buttons.</summary>
    public static Color backgroundColor
    {
        get => S.backgroundColor;
        set => S.backgroundColor = value;
    }

    /// <summary>Tints text.</summary>
    public static Color contentColor
    {
        get => S.contentColor;
        set => S.contentColor = value;
    }

    /// <summary>False: controls are drawn faded and ignore the pointer.</summary>
    public static bool enabled
    {
        get => S.enabled;
        set => S.enabled = value;
    }

    /// <summary>Pixel size of the text that controls draw.</summary>
    public static int fontSize
    {
        get => S.fontSize;
        set => S.fontSize = Math.Max(1, value);
    }

    /// <summary>What the immediate-mode GUI drew this frame: vertices in screen pixels (origin bottom-left), drawn after every canvas.</summary>
    public static CanvasDrawList drawList => S.DrawList;

    public static void BeginGroup(Rect position)
    {
        var outer = groupRect;
        var clip = S.Groups.Count > 0 ? S.Groups[^1].Clip : outer;
        var rect = new Rect(outer.x + position.x, outer.y + position.y, position.width, position.height);
        S.Groups.Add(new Group(rect, UISystem.Intersect(clip, rect)));
    }

    public static void EndGroup()
    {
        if (S.Groups.Count == 0)
        {
            Log.Error("GUI.EndGroup: no group is open");
            return;
        }
        S.Groups.RemoveAt(S.Groups.Count - 1);
    }

    /// <summary>A point of the current group in screen pixels.</summary>
    public static Vector2 GUIToScreenPoint(Vector2 guiPoint) => groupOrigin + guiPoint;

    /// <summary>A screen point (pixels from the top left) in the current group.</summary>
    public static Vector2 ScreenToGUIPoint(Vector2 screenPoint) => screenPoint - groupOrigin;

    /// <summary>A rectangle of the current group in screen pixels.</summary>
    internal static Rect ToScreen(Rect position)
    {
        var o = groupOrigin;
        return new Rect(o.X + position.x, o.Y + position.y, position.width, position.height);
    }

    /// <summary>What is visible of the screen now: the innermost group's clip, or the whole screen.</summary>
    internal static Rect visibleRect => S.Groups.Count > 0 ? S.Groups[^1].Clip : new Rect(0, 0, Screen.width, Screen.height);

    /// <summary>An open group: its rectangle and what of it is visible, both in screen pixels from the top left.</summary>
    internal readonly record struct Group(Rect Rect, Rect Clip);
}
