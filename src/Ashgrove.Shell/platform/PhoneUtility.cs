using Ashgrove.Engine;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Platform;

/// <summary>
/// Device services for the shell and the scripts. Its most used member is <see cref="DeviceUDID()"/>,
/// the one device identifier of the shell. On Android most members are one call on the plugin's
/// <see cref="NativeClassNames.NativeExtension"/> class; elsewhere they give fixed answers.
/// </summary>
public static partial class PhoneUtility
{
    private const string Native = NativeClassNames.NativeExtension;

    /// <summary>The cached device identifier; "" until first asked for and after <see cref="ClearDeviceID"/>.</summary>
    private static string udid = "";

    static PhoneUtility()
    {
        EngineLoop.RegisterReset(() =>
        {
            udid = "";
            clock = TimeProvider.System;
        });
    }

    private static bool IsAndroid => Application.platform == RuntimePlatform.Android;

    public static string DeviceUDID()
    {
        if (string.IsNullOrEmpty(udid)) udid = DeviceUDID("minigame");
        return udid;
    }

    public static string DeviceUDID(string channel)
    {
        if (IsAndroid) return AndroidDevTools.CallJavaStatic<string>(Native, "DeviceUDID", channel) ?? "";
        var suffix = PlayerPrefs.GetString("pref_win_did", "");
        Log.Info("pref_win_did=" + suffix);
        return SystemInfo.deviceUniqueIdentifier + suffix;
    }

    /// <summary>The identifier cannot be set from outside on any platform.</summary>
    public static void SetDeviceUDID(string newUDID)
    {
    }

    public static void ClearDeviceID()
    {
        if (IsAndroid) AndroidDevTools.CallJavaStatic(Native, "ClearDeviceUDID");
        GUtility.Device32BitCryptKey = "";
        udid = "";
    }

    public static string GetSunpathDid() => "";

    public static string IDFA(string channel) => IsAndroid ? "todo android" : "editor";

    public static string MacAddress() => AndroidString("MacAddress");

    public static string AndroidID() => AndroidString("AndroidID");

    public static string Country() => AndroidString("Country");

    public static string Language() => AndroidString("Language");

    public static string MUID() => AndroidString("IMEI");

    private static string AndroidString(string method) =>
        IsAndroid ? AndroidDevTools.CallJavaStatic<string>(Native, method) ?? "" : "editor";
}
