/*
 * Owns the privacy center as one layout tree and is the entry point for scripts. Awake picks the
 * age icon, publishes itself as instance, makes room for a screen cut-out and then builds the
 * registries that PIPPage lookups depend on, so no page can be opened before it has run. The
 * remaining methods forward to the publisher SDK, fetched anew on each call, and bring its answers
 * back on the main thread.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Privacy;

/// <summary>
/// The root of the privacy center layout. When it is created it builds the page registry from
/// the pages below it (all hidden); the scripts open the settings page and reach the publisher's
/// agreement, personal-information and ad services through it.
/// </summary>
public sealed class SunpathPIP : Behaviour
{
    /// <summary>Screens taller than this many widths have a cut-out above the content.</summary>
    public const float TallScreenRatio = 2.0f;
    /// <summary>
    /// Distance by which the top edge of the content is lowered on a tall screen.
    /// </summary>
    public const float NotchOffset = 60f;

    public Sprite? spriteAge8;
    public Sprite? spriteAge12;
    public Sprite? spriteAge16;
    public Image? imgAgeLimit;
    /// <summary>
    /// Awake has a sprite for 8, 12 and 16; another value keeps the sprite from the layout. The
    /// choice is made once, so a later change does not alter the picture.
    /// </summary>
    public int ageLimit = 12;
    public string cfgAgeTips = "";

    /// <summary>Run when the game must restart after an account change; without it the game quits.</summary>
    public Action? funcRestart;

    /// <summary>Holds the page content below a screen cut-out.</summary>
    public RectTransform? notchAdjust;

    /// <summary>The component most recently created.</summary>
    public static SunpathPIP? instance;

    static SunpathPIP()
    {
        // Drops the static reference on an engine reset, as PIPPage does with its registries.
        EngineLoop.RegisterReset(() => instance = null);
    }

    protected override void Awake()
    {
        if (imgAgeLimit != null)
        {
            var sprite = ageLimit switch
            {
                16 => spriteAge16,
                12 => spriteAge12,
                8 => spriteAge8,
                _ => imgAgeLimit.sprite,
            };
            imgAgeLimit.sprite = sprite;
        }
        // Set before the registry is built, so the Init of a page can already reach the root.
        instance = this;
        // A screen of 1080 by 2400 has a ratio of about 2.22 and gets the offset; 1080 by 2160 is
        // exactly 2.0 and does not. The width check prevents a division by zero.
        if (notchAdjust != null && Screen.width > 0 && (float)Screen.height / Screen.width > TallScreenRatio)
            notchAdjust.offsetMax = new Vector2(0, -NotchOffset);
        BuildRegistry();
    }

    /// <summary>
    /// Collects the pages below this object and rejects a layout in which a lookup would be
    /// ambiguous.
    /// </summary>
    private void BuildRegistry()
    {
        var byClass = new Dictionary<Type, PIPPage>();
        var byName = new Dictionary<string, PIPPage>();
        foreach (var page in GetComponentsInChildren<PIPPage>(true))
        {
            var type = page.GetType();
            // Plain PIPPage objects may occur many times, so they are left out of the class
            // registry and found by name alone. A subclass may occur once: a second PIPSettingPage
            // throws.
            if (type != typeof(PIPPage) && !byClass.TryAdd(type, page))
                throw new InvalidOperationException($"The privacy center layout has two {type.Name} pages");
            if (!byName.TryAdd(page.gameObject.name, page))
                throw new InvalidOperationException($"The privacy center layout has two pages named '{page.gameObject.name}'");
            // Hidden first, because Init is promised a hidden page.
            page.gameObject.SetActive(false);
            page.Init();
        }
        // Published only after the whole loop, so a duplicate that throws leaves the former
        // registries in place. An Init that calls GetPage would therefore not see the pages of
        // this layout yet.
        PIPPage.SetPages(byClass, byName);
    }

    /// <summary>
    /// Shown without a parent, so closing the settings page brings no other page back.
    /// </summary>
    public void OpenSetting() => PIPPage.GetPage<PIPSettingPage>().Show();

    public void OpenAgeLimit()
    {
        if (imgAgeLimit != null) imgAgeLimit.gameObject.SetActive(true);
    }

    public void CloseAgeLimit()
    {
        if (imgAgeLimit != null) imgAgeLimit.gameObject.SetActive(false);
    }

    public void OpenUserProtocol() => PIPSdk.Get("SunpathPIP.OpenUserProtocol")?.Agreements.OpenUserAgreement();

    public void OpenPrivacyProtocol() => PIPSdk.Get("SunpathPIP.OpenPrivacyProtocol")?.Agreements.OpenPrivacyPolicy();

    public void OpenIdentifyProtocol() => PIPSdk.Get("SunpathPIP.OpenIdentifyProtocol")?.Agreements.OpenIdentityAgreement();

    /// <summary>
    /// Exactly as in the other query and close methods, either callback may be null, and without an
    /// SDK neither is called. The SDK's read-only map is copied into a new Dictionary, the type the
    /// callback takes.
    /// </summary>
    public void QueryDevicePrivacyInfo(Action<Dictionary<string, object?>>? onSuccess, Action<int, string>? onFail)
    {
        var sdk = PIPSdk.Get("SunpathPIP.QueryDevicePrivacyInfo");
        sdk?.DeviceInfo.QueryPrivacyInfo(
            PIPSdk.OnMain<IReadOnlyDictionary<string, object?>>(sdk, map => onSuccess?.Invoke(new Dictionary<string, object?>(map))),
            PIPSdk.OnMain<int, string>(sdk, (code, msg) => onFail?.Invoke(code, msg)));
    }

    public void QueryAccountInfo(Action<Dictionary<string, object?>>? onSuccess, Action<int, string>? onFail)
    {
        var sdk = PIPSdk.Get("SunpathPIP.QueryAccountInfo");
        sdk?.Account.QueryAccountInfo(
            PIPSdk.OnMain<IReadOnlyDictionary<string, object?>>(sdk, map => onSuccess?.Invoke(new Dictionary<string, object?>(map))),
            PIPSdk.OnMain<int, string>(sdk, (code, msg) => onFail?.Invoke(code, msg)));
    }

    public void CloseDeviceInfo(Action<string>? onSuccess, Action<int, string>? onFail)
    {
        var sdk = PIPSdk.Get("SunpathPIP.CloseDeviceInfo");
        sdk?.DeviceInfo.CloseCollection(
            PIPSdk.OnMain<string>(sdk, msg => onSuccess?.Invoke(msg)),
            PIPSdk.OnMain<int, string>(sdk, (code, msg) => onFail?.Invoke(code, msg)));
    }

    /// <summary>
    /// Only reports the outcome: unlike CloseAccout on the settings page, it neither sets
    /// shouldRestart nor restarts, which is left to the callbacks.
    /// </summary>
    public void CloseAccount(Action<string>? onSuccess, Action<int, string>? onFail)
    {
        var sdk = PIPSdk.Get("SunpathPIP.CloseAccount");
        sdk?.Account.CloseAccount(
            PIPSdk.OnMain<string>(sdk, msg => onSuccess?.Invoke(msg)),
            PIPSdk.OnMain<int, string>(sdk, (code, msg) => onFail?.Invoke(code, msg)));
    }

    public void BlockPersonalizedAds(bool block) => PIPSdk.Get("SunpathPIP.BlockPersonalizedAds")?.Ads.BlockPersonalizedAds(block);
}
