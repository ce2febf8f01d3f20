using System.Numerics;

namespace Ashgrove.Engine;

/// <summary>
/// Immediate-mode GUI groups: GUI drawn between <see cref="BeginGroup"/> and
/// <see cref="EndGroup"/> is placed relative to the group's rectangle (groups nest), in screen
/// pixels from the top left.
/// </summary>
public static class GUI
{
    private static State S => EngineWorld.Current.gui;

    /// <summary>Open groups, innermost last.</summary>
    public static int groupDepth => S.Groups.Count;

    /// <summary>The innermost open group in screen pixels; the whole screen when none is open.</summary>
    public static Rect groupRect => S.Groups.Count > 0 ? S.Groups[^1] : new Rect(0, 0, Screen.width, Screen.height);

    public static void BeginGroup(Rect position)
    {
        var outer = groupRect;
        S.Groups.Add(new Rect(outer.x + position.x, outer.y + position.y, position.width, position.height));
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
    public static Vector2 GUIToScreenPoint(Vector2 guiPoint)
    {
        var g = groupRect;
        return new Vector2(g.x + guiPoint.X, g.y + guiPoint.Y);
    }

    /// <summary>One world's open groups.</summary>
    internal sealed class State
    {
        internal readonly List<Rect> Groups = new();
    }
}
