/*
 * Builds the script class "PhoneUtility" from one chained Static call per script name, each
 * pairing that name with a delegate that passes its arguments unchanged to the PhoneUtility method
 * of the same name. No state is kept here, so scripts and C# callers work on the same static
 * fields of PhoneUtility. A script that calls ClearDeviceID, for instance, empties the cached
 * identifier for C# code too, and the next DeviceUDID() from either side asks for it again with
 * the channel "minigame". Platform differences are likewise settled inside PhoneUtility: off
 * Android, a script calling MacAddress gets "editor".
 */
using System.Collections;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Platform;

/// <summary>The device utilities scripts may call.</summary>
public static class PhoneUtilityLua
{
    /// <summary>
    /// The string is the name scripts use, so renaming a C# method must leave it alone, odd
    /// spellings such as "is_xioami" and "jumpToWebView" included, or existing script calls stop
    /// resolving. "DeviceUDID" is registered twice, told apart by the lambda's parameters: without
    /// an argument it answers from the cache, with a channel it asks afresh and leaves the cache
    /// untouched. Lambda parameters carry explicit types because the delegate type is inferred from
    /// them; TakeScreenshotAndSave leaves them untyped and so spells out its type arguments, ending
    /// with the IEnumerator it returns. SetDeviceUDID reaches an empty method, so calling it
    /// changes nothing.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(PhoneUtility), "PhoneUtility")
            .Static("HasReadWritePermission", () => PhoneUtility.HasReadWritePermission())
            .Static("RequestReadWritePermission", () => PhoneUtility.RequestReadWritePermission())
            .Static("ToSelfSetting", () => PhoneUtility.ToSelfSetting())
            .Static("DeviceUDID", () => PhoneUtility.DeviceUDID())
            .Static("DeviceUDID", (string channel) => PhoneUtility.DeviceUDID(channel))
            .Static("GetSunpathDid", () => PhoneUtility.GetSunpathDid())
            .Static("IDFA", (string channel) => PhoneUtility.IDFA(channel))
            .Static("SetDeviceUDID", (string udid) => PhoneUtility.SetDeviceUDID(udid))
            .Static("ClearDeviceID", () => PhoneUtility.ClearDeviceID())
            .Static("GetSchemaUrl", () => PhoneUtility.GetSchemaUrl())
            .Static("JumpToSchemaUrl", () => PhoneUtility.JumpToSchemaUrl())
            .Static("SetAndroidFullScreen", () => PhoneUtility.SetAndroidFullScreen())
            .Static("MacAddress", () => PhoneUtility.MacAddress())
            .Static("AndroidID", () => PhoneUtility.AndroidID())
            .Static("Country", () => PhoneUtility.Country())
            .Static("Language", () => PhoneUtility.Language())
            .Static("RegistOnAndroidBackKey", (Action? func) => PhoneUtility.RegistOnAndroidBackKey(func))
            .Static("MUID", () => PhoneUtility.MUID())
            .Static("IsPlayWithWifi", () => PhoneUtility.IsPlayWithWifi())
            .Static("CopyToSystem", (string text) => PhoneUtility.CopyToSystem(text))
            .Static("AlertDialog", (string title, string message, string yesname, string noname, Action? yes, Action? no) =>
                PhoneUtility.AlertDialog(title, message, yesname, noname, yes, no))
            .Static("NSLog", (string text) => PhoneUtility.NSLog(text))
            .Static("GoComment", () => PhoneUtility.GoComment())
            .Static("FixAndroidOCrash", (bool showLog) => PhoneUtility.FixAndroidOCrash(showLog))
            .Static("ForceQuit", () => PhoneUtility.ForceQuit())
            .Static("CheckNotificationAuthorization", (Action<bool>? callback) => PhoneUtility.CheckNotificationAuthorization(callback))
            .Static("ScheduleRepeatNotification", (int identifier, int hour, int minute, string content) =>
                PhoneUtility.ScheduleRepeatNotification(identifier, hour, minute, content))
            .Static("ScheduleNotification", (int identifier, int year, int month, int day, int hour, int minute, string content) =>
                PhoneUtility.ScheduleNotification(identifier, year, month, day, hour, minute, content))
            .Static("RemoveScheduledNotification", (int identifier) => PhoneUtility.RemoveScheduledNotification(identifier))
            .Static("RemoveDeliveredNotification", (int identifier) => PhoneUtility.RemoveDeliveredNotification(identifier))
            .Static("RegisterNotificationChannel", () => PhoneUtility.RegisterNotificationChannel())
            .Static("SendRepeatNotification", (int hour, int minute, string content) => PhoneUtility.SendRepeatNotification(hour, minute, content))
            .Static("SendNotification", (int year, int month, int day, int hour, int minute, string content) =>
                PhoneUtility.SendNotification(year, month, day, hour, minute, content))
            .Static("CancelNotification", (int identifier) => PhoneUtility.CancelNotification(identifier))
            .Static("ScreenShot", (string galleryFileName, string localPath, Action<int, bool>? callback) =>
                PhoneUtility.ScreenShot(galleryFileName, localPath, callback))
            .Static("ShareImageWithSystem", (string path, string title, Action<int, bool>? callback) =>
                PhoneUtility.ShareImageWithSystem(path, title, callback))
            .Static<string, string, Action<int, bool>?, IEnumerator>("TakeScreenshotAndSave", (galleryFileName, localPath, callback) =>
                PhoneUtility.TakeScreenshotAndSave(galleryFileName, localPath, callback))
            .Static("jumpToWebView", (string url) => PhoneUtility.jumpToWebView(url))
            .Static("is_oppo", () => PhoneUtility.is_oppo())
            .Static("jumpOppoLeisureSubject", () => PhoneUtility.jumpOppoLeisureSubject())
            .Static("is_xioami", () => PhoneUtility.is_xioami())
            .Static("ClearArchive", () => PhoneUtility.ClearArchive());
}
