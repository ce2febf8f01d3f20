using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Audio;

/// <summary>Plays a named sound when its button is clicked or its toggle switched, or when enabled with <see cref="autoPlay"/>.</summary>
public sealed class GameSound : Behaviour
{
    /// <summary>Plays a registered sound by name; the sound manager stores itself here.</summary>
    public static Action<string>? Play;

    /// <summary>The global mute flag, read by sounds, ambient sounds and effects.</summary>
    public static bool mute;

    public string soundDefine = "";

    /// <summary>The sound of a toggle switched off.</summary>
    public string soundDefine2 = "";
    public bool autoPlay;

    protected override void Start()
    {
        if (autoPlay) return;
        var button = GetComponent<Button>();
        if (button != null)
        {
            button.onClick.AddListener(PlaySound);
            return;
        }
        var toggle = GetComponent<Toggle>();
        toggle?.onValueChanged.AddListener(SwitchPlaySound);
    }

    protected override void OnEnable()
    {
        if (autoPlay) PlaySound();
    }

    public void PlaySound() => PlayDefine(soundDefine);

    public void SwitchPlaySound(bool isOn) => PlayDefine(isOn ? soundDefine : soundDefine2);

    private static void PlayDefine(string define)
    {
        if (!string.IsNullOrEmpty(define)) Play?.Invoke(define);
    }
}
