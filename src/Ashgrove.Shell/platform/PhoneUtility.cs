using Ashgrove.Engine;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Platform;

/// <summary>
/// Device services for the shell and the scripts. Its most used member is <see cref="DeviceUDID()"/>,
/// the one device identifier of the shell.
/// </summary>
public static partial class PhoneUtility
{
    /// <summary>The cached device identifier; "" until first asked for and after <see cref="ClearDeviceID"/>.</summary>
    private static string udid = "";

    static PhoneUtility()
    {
        EngineLoop.RegisterReset(() => udid = "");
    }

    public static string DeviceUDID()
    {
        if (string.IsNullOrEmpty(udid)) udid = DeviceUDID("minigame");
        return udid;
    }

    public static string DeviceUDID(string channel)
    {
        if (Application.platform == RuntimePlatform.Android)
        {
            // Android: the device plugin's DeviceUDID(channel) answers here once the plugin client is in.
            throw new PlatformNotSupportedException("DeviceUDID on Android needs the device plugin client");
        }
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
        if (Application.platform == RuntimePlatform.Android)
        {
            // Android: the device plugin's ClearDeviceUDID() runs here once the plugin client is in.
            throw new PlatformNotSupportedException("ClearDeviceID on Android needs the device plugin client");
        }
        GUtility.Device32BitCryptKey = "";
        udid = "";
    }
}
