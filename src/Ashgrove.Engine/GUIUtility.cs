namespace Ashgrove.Engine;

/// <summary>Control identities and the pointer's owner in the immediate-mode GUI.</summary>
public static class GUIUtility
{
    private static GUI.State S => EngineWorld.Current.gui;

    /// <summary>The control that holds the pointer (a button pressed and not yet released); 0 for none.</summary>
    public static int hotControl
    {
        get => S.hotControl;
        set => S.hotControl = value;
    }

    /// <summary>
    /// The next control's identity. Controls are numbered in the order OnGUI calls them, afresh
    /// in every event, so the same control has the same number in every event of a frame and in
    /// later frames while the GUI draws the same controls.
    /// </summary>
    public static int GetControlID() => ++S.nextControlId;

    public static System.Numerics.Vector2 GUIToScreenPoint(System.Numerics.Vector2 guiPoint) => GUI.GUIToScreenPoint(guiPoint);

    public static System.Numerics.Vector2 ScreenToGUIPoint(System.Numerics.Vector2 screenPoint) => GUI.ScreenToGUIPoint(screenPoint);
}
