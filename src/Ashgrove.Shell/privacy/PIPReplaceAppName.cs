using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Privacy;

/// <summary>Writes the application's name into its label wherever the text says "%游戏名称%".</summary>
public sealed class PIPReplaceAppName : Behaviour
{
    public const string Placeholder = "%游戏名称%";

    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (label != null) label.text = label.text.Replace(Placeholder, Application.productName, StringComparison.Ordinal);
    }
}
