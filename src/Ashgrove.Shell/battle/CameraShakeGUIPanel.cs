using Ashgrove.Engine;

namespace Ashgrove.Shell.Battle;

/// <summary>
/// An immediate-mode panel drawn inside the camera shake's GUI group, so that it moves with the
/// shake: a box with a title and a button. The button calls <see cref="onClick"/>, or starts a
/// shake of <see cref="CameraShake.instance"/> when nothing is set.
/// </summary>
public sealed class CameraShakeGUIPanel : MonoBehaviour
{
    private const float Inset = 6f;

    /// <summary>The panel in screen pixels from the top left (before the shake moves it).</summary>
    public Rect rect = new(340, 6, 560, 44);
    public string title = "";
    public string buttonText = "Shake";
    public float buttonWidth = 140f;

    [NonSerialized]
    public Action? onClick;

    /// <summary>Times the button was clicked.</summary>
    public int clicks { get; private set; }

    protected override void OnGUI()
    {
        // Without an instance the shake opens no group, and the panel stands still.
        bool follows = CameraShake.instance != null;
        if (follows) CameraShake.BeginShakeGUI();
        GUI.BeginGroup(rect);
        GUI.Box(new Rect(0, 0, rect.width, rect.height), "");
        float buttonX = rect.width - buttonWidth - Inset;
        // One line of text, about as high as the font, centred on the panel.
        GUI.Label(new Rect(Inset, rect.height / 2 - 12, buttonX - 2 * Inset, 24), title);
        if (GUI.Button(new Rect(buttonX, Inset, buttonWidth, rect.height - 2 * Inset), buttonText))
        {
            clicks++;
            if (onClick != null) onClick();
            else CameraShake.Shake();
        }
        GUI.EndGroup();
        if (follows) CameraShake.EndShakeGUI();
    }
}
