using System.Numerics;

namespace Ashgrove.Engine;

/// <summary>
/// Immediate-mode GUI groups: GUI drawn between <see cref="BeginGroup"/> and
/// <see cref="EndGroup"/> is placed relative to the group's rectangle (groups nest), in screen
/// pixels from the top left.
/// </summary>
public static class GUI
{
    private static readonly List<Rect> Groups = new();

    internal static void Reset() => Groups.Clear();

    /// <summary>Open groups, innermost last.</summary>
    public static int groupDepth => Groups.Count;

    /// <summary>The innermost open group in screen pixels; the whole screen when none is open.</summary>
    public static Rect groupRect => Groups.Count > 0 ? Groups[^1] : new Rect(0, 0, Screen.width, Screen.height);

    public static void BeginGroup(Rect position)
    {
        var outer = groupRect;
        Groups.Add(new Rect(outer.x + position.x, outer.y + position.y, position.width, position.height));
    }

    public static void EndGroup()
    {
        if (Groups.Count == 0)
        {
            Log.Error("GUI.EndGroup: no group is open");
            return;
        }
        Groups.RemoveAt(Groups.Count - 1);
    }

    /// <summary>A point of the current group in screen pixels.</summary>
    public static Vector2 GUIToScreenPoint(Vector2 guiPoint)
    {
        var g = groupRect;
        return new Vector2(g.x + guiPoint.X, g.y + guiPoint.Y);
    }
}
