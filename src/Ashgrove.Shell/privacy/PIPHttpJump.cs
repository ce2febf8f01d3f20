using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Privacy;

/// <summary>Makes the button on its object open <see cref="url"/> in the system browser.</summary>
public sealed class PIPHttpJump : Behaviour
{
    public string url = "";

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button == null)
        {
            Log.Error($"PIPHttpJump on '{gameObject.name}': no button on the object");
            return;
        }
        button.onClick.AddListener(() => Application.OpenURL(url));
    }
}
