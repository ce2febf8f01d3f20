using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Privacy;

/// <summary>
/// Binds the button on its object to an operation of a page, named in the layout
/// ("Close", "ShowSettings", "Download", ...). Listeners are not saved in layouts, so the
/// binding is made when the button wakes (the first time its page is shown).
/// </summary>
public sealed class PIPPageAction : Behaviour
{
    public PIPPage? page;
    public string action = "";

    /// <summary>With the action "Show": the page shown again when <see cref="page"/> closes.</summary>
    public PIPPage? from;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        var target = page;
        var call = target == null ? null
            : action == "Show" && from != null ? () => target.Show(from)
            : target.FindAction(action);
        if (button == null || call == null)
        {
            Log.Error($"PIPPageAction on '{gameObject.name}': " +
                      (button == null ? "no button on the object" : $"page '{(page == null ? "none" : page.gameObject.name)}' has no operation '{action}'"));
            return;
        }
        button.onClick.AddListener(call);
    }
}
