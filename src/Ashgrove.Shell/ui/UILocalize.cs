using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.UI;

/// <summary>
/// Puts the scripts' translation on a label, or hands a picture and its sprite name to the
/// scripts, once when it starts. Labels already started do not follow a later change of language.
/// </summary>
public class UILocalize : Behaviour
{
    /// <summary>The translation key of a label; for a picture, the name of its sprite.</summary>
    public string? key;

    /// <summary>Localises the picture on this object instead of a label.</summary>
    public bool is_sprite;

    /// <summary>The scripts' translation function, for all labels.</summary>
    public static Func<string, string?>? textLocalizeFunc_;

    /// <summary>The scripts' picture handler: the key and the image component.</summary>
    public static Action<string, object>? spriteLocalizeFunc_;

    static UILocalize()
    {
        EngineLoop.RegisterReset(() =>
        {
            textLocalizeFunc_ = null;
            spriteLocalizeFunc_ = null;
        });
    }

    protected override void Start()
    {
        if (is_sprite)
        {
            var image = GetComponent<Image>();
            if (image is null || image.sprite is null) return;
            key = image.sprite.name;
            spriteLocalizeFunc_?.Invoke(key, image);
            return;
        }
        var label = GetComponent<Text>();
        if (label is null || string.IsNullOrEmpty(key) || textLocalizeFunc_ is not { } translate) return;
        // A translation that gives nothing (a failing script function) keeps the designed text.
        if (translate(key) is { } translated) label.text = translated;
    }
}
