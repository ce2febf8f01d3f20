using System.Numerics;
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
        toggle.onValueChanged.AddListener(PlaceKnob);
        PlaceKnob(toggle.isOn);
    }

    // The switch's knob (a child of its "on" graphic, which the toggle fades) sits at the side of the state.
    private void PlaceKnob(bool on)
    {
        if (toggle?.graphic?.transform.Find("Dot") is not RectTransform knob) return;
        float side = on ? 1f : 0f;
        knob.anchorMin = knob.anchorMax = knob.pivot = new Vector2(side, 0.5f);
        knob.anchoredPosition = new Vector2(on ? -6f : 6f, 0f);
    }

    private static void OnToggle(bool allowed)
    {
        bool block = !allowed;
        SunpathPIP.instance?.BlockPersonalizedAds(block);
        PlayerPrefs.SetInt(BlockKey, block ? 1 : 0);
    }
}
