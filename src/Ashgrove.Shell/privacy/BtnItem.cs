using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Privacy;

/// <summary>One entry of a <see cref="PIPArea"/>.</summary>
public sealed class BtnItem
{
    public string btnName = "";
    public Action? clickEvent;

    /// <summary>Decides whether the entry is shown; none means always.</summary>
    public Func<bool>? checkFunc;

    public Button? btn;
}
