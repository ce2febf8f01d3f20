using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Privacy;

/// <summary>The personalised-ads switch. The choice is kept in the engine's preferences and reaches the SDK only from here.</summary>
public sealed class PIPAdSettingPage : PIPPage
{
    public const string BlockKey = "PIPADisBlock";

    /// <summary>On: personalised ads are allowed.</summary>
    public Toggle? toggle;

    public override void InnerShow()
    {
        base.InnerShow();
        if (toggle == null) return;
        toggle.onValueChanged.RemoveAllListeners();
        toggle.isOn = PlayerPrefs.GetInt(BlockKey, 0) == 0;
        toggle.onValueChanged.AddListener(OnToggle);
    }

    private static void OnToggle(bool allowed)
    {
        bool block = !allowed;
        SunpathPIP.instance?.BlockPersonalizedAds(block);
        PlayerPrefs.SetInt(BlockKey, block ? 1 : 0);
    }
}
