namespace Ashgrove.Engine;

/// <summary>Automatic-layout areas of the immediate-mode GUI; an area is a group that lays its contents out.</summary>
public static class GUILayout
{
    public static void BeginArea(Rect screenRect) => GUI.BeginGroup(screenRect);

    public static void EndArea() => GUI.EndGroup();
}
