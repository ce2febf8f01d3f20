/*
 * Builds a modal yes/no box from overlay widgets and runs at most one callback for the button
 * pressed. Show logs the title and constructs the dialog, which is on screen from then on; both
 * buttons lead to Press. The canvas is the only state: the dialog counts as open as long as it is
 * alive.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Desktop.Platform;

/// <summary>
/// The system dialog drawn in the window: a dimmed screen, a box with the title and message, and
/// two buttons. Pressing one closes the dialog and runs its action. Main thread only.
/// </summary>
public sealed class DesktopAlertDialog
{
    private readonly Canvas canvas;

    private DesktopAlertDialog(string title, string message, string yesName, string noName, Action? yes, Action? no)
    {
        canvas = OverlayBuilder.Canvas("AlertDialog");
        var dim = OverlayBuilder.Panel("Dim", canvas.transform, new Color(0f, 0f, 0f, 0.6f));
        var box = OverlayBuilder.Panel("Box", dim.transform, new Color(0.15f, 0.15f, 0.18f, 1f), new Vector2(640, 320));
        OverlayBuilder.Label("Title", box.transform, title, 30, new Vector2(600, 50), new Vector2(0, 115));
        var body = OverlayBuilder.Label("Message", box.transform, message, 22, new Vector2(600, 150), new Vector2(0, 15));
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        // The button offsets lie 260 apart and each button is 220 wide, which leaves a gap of 40.
        YesButton = OverlayBuilder.Button("Yes", box.transform, yesName, new Vector2(220, 60), new Vector2(-130, -110), () => Press(yes));
        NoButton = OverlayBuilder.Button("No", box.transform, noName, new Vector2(220, 60), new Vector2(130, -110), () => Press(no));
    }

    public Button YesButton { get; }

    public Button NoButton { get; }

    public bool IsOpen => EngineObject.IsAlive(canvas);

    public static DesktopAlertDialog Show(string title, string message, string yesName, string noName, Action? yes, Action? no)
    {
        Log.Info($"AlertDialog: {title}");
        return new DesktopAlertDialog(title, message, yesName, noName, yes, no);
    }

    private void Press(Action? action)
    {
        if (!IsOpen) return;
        // The canvas goes before the action runs, so an action that throws leaves no dialog
        // behind.
        EngineObject.Destroy(canvas.gameObject);
        action?.Invoke();
    }
}
