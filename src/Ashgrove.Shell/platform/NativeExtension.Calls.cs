/*
 * Turns a script's call by name into a static call on a Java class of the device plugin.
 * NativeExtension.TryCallNative asks here first and goes on to NativeExtensionBase only when the
 * answer is false. Each case reads its arguments through NativeArgs before AndroidDevTools opens
 * the class, so a missing or mistyped argument throws before the plugin is reached. The calls run
 * on the caller's thread; only PlayMovie has a later stage, which comes back through the bridge's
 * action queue.
 */
using Ashgrove.Engine;

namespace Ashgrove.Shell.Platform;

public partial class NativeExtension
{
    /// <summary>The calls this layer turns into plugin calls; false for a name it does not know.</summary>
    private bool TryCallPlugin(string method, object?[]? args, out object? result)
    {
        // Cases without an answer leave this null, so the script gets nil; the true they return is
        // what keeps the base layer from being asked as well.
        result = null;
        // Read afresh on each call because the field is public and can be changed. ShowSettings
        // and CopyTextToClipboard name their class themselves and do not follow such a change.
        string napi = clz_JavaClazz;
        // Names match exactly, case included: "getLocale" misses "GetLocale" and ends in the
        // default branch.
        switch (method)
        {
            case "GetMetaDataValue":
                result = AndroidDevTools.CallJavaStatic<string>(napi, "getMetaDataValue", NativeArgs.String(method, args, 0, "key"));
                return true;
            case "ReportGEvent":
            {
                var key = NativeArgs.String(method, args, 0, "key");
                var info = NativeArgs.String(method, args, 1, "info");
                AndroidDevTools.CallJavaStatic(napi, "reportGEvent", key, info);
                return true;
            }
            case "StartIntent":
                AndroidDevTools.CallJavaStatic(napi, "StartIntent", NativeArgs.String(method, args, 0, "uri"));
                return true;
            // Without a class handle the boolean calls box false, not null, so a script cannot
            // tell "no" from "plugin not available" except by the logged error.
            case "IsExistObb":
                result = AndroidDevTools.CallJavaStatic<bool>(napi, "isExistObb");
                return true;
            case "CheckPermission":
            {
                var permission = NativeArgs.String(method, args, 0, "permission");
                var failText = NativeArgs.String(method, args, 1, "failText");
                AndroidDevTools.CallJavaStatic(napi, "checkPermission", permission, failText);
                return true;
            }
            case "ShowSettings":
                AndroidDevTools.CallJavaStatic(NativeClassNames.NativeExtension, "ShowSettings");
                return true;
            case "GetLocale":
                result = AndroidDevTools.CallJavaStatic<string>(napi, "getCountry");
                return true;
            case "GetImei":
                result = AndroidDevTools.CallJavaStatic<string>(napi, "getImei");
                return true;
            case "GetDeviceId":
                result = AndroidDevTools.CallJavaStatic<string>(napi, "getDeviceId", "cb3");
                return true;
            // The plugin may answer with a wider integer: a long 4096 becomes the int 4096, while
            // one above 2147483647 throws an OverflowException. 0 is also the answer when the
            // class cannot be opened.
            case "GetDiskFreeSizeMB":
                result = AndroidDevTools.CallJavaStatic<int>(napi, "getDiskFreeSizeMB");
                return true;
            case "GetCachePath":
                result = AndroidDevTools.CallJavaStatic<string>(napi, "getCachePath");
                return true;
            case "GetLanguage":
                result = AndroidDevTools.CallJavaStatic<string>(napi, "getLanguage");
                return true;
            case "CopyTextToClipboard":
                AndroidDevTools.CallJavaStatic(NativeClassNames.NativeExtension, "CopyToSystem", NativeArgs.String(method, args, 0, "text"));
                return true;
            case "GetOSVersion":
                result = AndroidDevTools.CallJavaStatic<string>(napi, "getOSVersion");
                return true;
            // 12345 and "12345" both pass the group check, 1.5 does not. The call is still typed
            // as bool, so a non-null answer of another type throws although the value is dropped.
            case "JoinQQGroup":
            {
                // The group number is checked but not sent; the plugin's answer is not used.
                NativeArgs.StringOrInteger(method, args, 0, "groupUin");
                var key = NativeArgs.String(method, args, 1, "key");
                AndroidDevTools.CallJavaStatic<bool>(napi, "joinQQGroup", key);
                return true;
            }
            case "RestartApplication":
                AndroidDevTools.CallJavaStatic(napi, "restartApplication");
                return true;
            case "GetAndroidId":
                result = AndroidDevTools.CallJavaStatic<string>(napi, "getAndroidId");
                return true;
            case "GetTextFromClipboard":
                result = AndroidDevTools.CallJavaStatic<string>(napi, "getTextFromClipboard");
                return true;
            case "GetCertMD5":
                result = AndroidDevTools.CallJavaStatic<string>(napi, "getSignMd5Str");
                return true;
            case "GetSimOperatorName":
                result = AndroidDevTools.CallJavaStatic<string>(napi, "getSimOperatorName");
                return true;
            case "HasNotch":
                result = AndroidDevTools.CallJavaStatic<bool>(napi, "hasNotch");
                return true;
            case "IsMoviePlaying":
                result = AndroidDevTools.CallJavaStatic<bool>(napi, "isMoviePlaying");
                return true;
            case "InstallAPK":
            {
                var path = NativeArgs.String(method, args, 0, "path");
                Log.Info("Start Install APK" + path);
                result = AndroidDevTools.CallJavaStatic<bool>(napi, "installApp", path);
                return true;
            }
            case "GetMacAddress":
                result = AndroidDevTools.CallJavaStatic<string>(napi, "getMacAddress");
                return true;
            // Returns once the plugin has been told to play. Audio stays paused until the
            // listener's queued action runs in Update or the plugin sends PlayMovieFinish.
            case "PlayMovie":
                PlayMovie(args);
                return true;
            // The script must pass three strings, of which the plugin receives the first and the
            // third.
            case "JumpToApp":
            {
                // The iOS address is checked but not sent.
                var androiduri = NativeArgs.String(method, args, 0, "androiduri");
                NativeArgs.String(method, args, 1, "iosuri");
                var weburl = NativeArgs.String(method, args, 2, "weburl");
                AndroidDevTools.CallJavaStatic(napi, "jumpToApp", androiduri, weburl);
                return true;
            }
            // Unlike PhoneUtility.ShareImageWithSystem, this does not check that the file exists
            // and reports no outcome to the script.
            case "ShareImageWithSystem":
            {
                var path = NativeArgs.String(method, args, 0, "path");
                var title = NativeArgs.String(method, args, 1, "title");
                AndroidDevTools.CallJavaStatic(napi, "shareImageWithSystem", path, title);
                return true;
            }
            case "GetOAID":
                result = AndroidDevTools.CallJavaStatic<string>(napi, "getOAID");
                return true;
            // The base layer then answers GetMacByNetworkInterface itself and gives null for other
            // names, so a misspelt name raises no error.
            default:
                return false;
        }
    }
}
