using Ashgrove.Engine;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Platform;

namespace Ashgrove.Shell.Publisher;

/// <summary>
/// The shell's door to the publisher SDK: start-up and the play-time handler, event tracking and
/// A/B values, the local open counter and the start of crash reporting. Without an installed SDK
/// (or crash reporter) the calls that need it log a warning and do nothing.
/// </summary>
public static class GameSDK
{
    public static void Init()
    {
        InitSunpath();
        InitVantle(false);
    }

    public static void InitSunpath()
    {
        Log.Info("Init Sunpath SDK");
        Log.Info("QXSDKCore.Init");
        var sdk = Sdk("InitSunpath");
        if (sdk == null) return;
        sdk.Core.Init(
            info => Log.Info($"Sunpath InitSuccess SsID({info.SsID})"),
            (code, message) => Log.Info($"Init Fail errCode = {code}, errMessage = {message}"));
        sdk.RealName.PlayTimeHandler = OnPlayTime;
    }

    public static void InitVantle(bool isDebug)
    {
        var crash = PublisherServices.CrashReporter;
        if (crash == null)
        {
            Log.Warning("GameSDK.InitVantle: no crash reporter installed");
            return;
        }
        crash.SetDebugMode(isDebug);
        crash.Init(PublisherSettings.CrashAppId());
        crash.EnableUncaughtErrorHandler();
        var udid = PhoneUtility.DeviceUDID();
        crash.SetUserId(udid);
        Log.Info($"InitVantle debug({isDebug}) udid({udid})");
    }

    public static void EventTrack(string name, string json)
    {
        Log.Warning($"EventTrack {name} {json}");
        var log = Sdk("EventTrack")?.EventLog;
        if (log == null) return;
        log.Flush();
        log.SetUserUniqueId(PhoneUtility.DeviceUDID());
        log.Send(name ?? "", json ?? "");
    }

    public static void EventCommonHeader(string json) => Log.Info($"EventCommonHeader {json}");

    public static void EventPurchase(string itemType, string itemName, string itemId, int num, string channel, string currency, int money, bool isSuccess) =>
        Sdk("EventPurchase")?.GameReport.Purchase(itemType ?? "", itemName ?? "", itemId ?? "", num, channel ?? "", currency ?? "", isSuccess, money);

    public static string GetAbConfig(string key, string defaultValue)
    {
        var sdk = Sdk("GetAbConfig");
        var value = sdk == null ? defaultValue : sdk.EventLog.GetAbConfig(key ?? "", defaultValue);
        Log.Info($"GetAbConfig {key}:{value}");
        return value;
    }

    /// <summary>Counts the reports of <paramref name="eventName"/> in the engine's preferences, up to <paramref name="max_count"/>.</summary>
    public static void AFTrack(string eventName, int max_count)
    {
        int count = PlayerPrefs.GetInt(eventName, 0);
        if (count >= max_count) return;
        PlayerPrefs.SetInt(eventName, count + 1);
        string name = max_count <= 1 ? eventName : $"{eventName}_{count + 1}";
        Log.Info("af track event name =" + name);
    }

    public static void SetPlayerPrefs(string key, string value) => PlayerPrefs.SetString(key, value);

    // The store and social services below do not exist in this edition: no callback is ever called.
    public static void RequestIDFA(Action<string>? callback)
    {
    }

    public static void InitFB()
    {
    }

    public static void LoginFB(Action<string>? success, Action<string>? failed)
    {
    }

    public static void LogoutFB()
    {
    }

    public static void LogoutFBiOS(Action? callback)
    {
    }

    private static void OnPlayTime(PublisherPlayTimeResult result)
    {
        Log.Info($"TriggerAntiAddiction 是否已经自动弹窗：{result.AutoPopup}-- CanPlayTime : {result.CanPlayTime}");
        if (result.AutoPopup) PhoneUtility.ForceQuit();
    }

    private static IPublisherSdk? Sdk(string caller)
    {
        var sdk = PublisherServices.Sdk;
        if (sdk == null) Log.Warning($"GameSDK.{caller}: no publisher SDK installed");
        return sdk;
    }
}
