using Ashgrove.Engine;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Platform;

public static partial class PhoneUtility
{
    public const string WriteExternalStorage = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>Without a permission service only Android lacks the permission (there is no one to ask).</summary>
    public static bool HasReadWritePermission() =>
        PlatformServices.Permissions?.HasUserAuthorizedPermission(WriteExternalStorage) ?? !IsAndroid;

    public static void RequestReadWritePermission()
    {
        if (!HasReadWritePermission()) PlatformServices.Permissions?.RequestUserPermission(WriteExternalStorage);
    }

    public static void ToSelfSetting() => AndroidCall("ToSelfSetting");

    public static string GetSchemaUrl() => IsAndroid ? AndroidDevTools.CallJavaStatic<string>(Native, "GetSchemaUrl") ?? "" : "";

    public static void JumpToSchemaUrl() => AndroidCall("JumpToSchemaUrl");

    public static void SetAndroidFullScreen() => AndroidCall("FullScreenRequest");

    public static void jumpToWebView(string url) => Log.Info("jumpToWebView " + url);

    /// <summary>True on a local network (Wi-Fi or cable); false on mobile data or without a network.</summary>
    public static bool IsPlayWithWifi() => Application.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    public static bool IsExistObb() => IsAndroid && AndroidDevTools.CallJavaStatic<bool>(Native, "IsExistObb");

    public static bool FixAndroidOCrash(bool showLog) =>
        IsAndroid && AndroidDevTools.CallJavaStatic<bool>(NativeClassNames.FixAndroidOCrash, "TryFix", showLog);

    public static bool is_oppo() => false;

    public static bool is_xioami() => false;

    public static void jumpOppoLeisureSubject()
    {
    }

    public static void NSLog(string text)
    {
    }

    public static void GoComment()
    {
    }

    public static void CopyToSystem(string text) => AndroidCall("CopyToSystem", text ?? "");

    /// <summary>
    /// The system dialog. The plugin runs the pressed button's action on its own thread; the
    /// action is handed to the main-thread queue and runs there.
    /// </summary>
    public static void AlertDialog(string title, string message, string yesname, string noname, Action? yes, Action? no)
    {
        if (!IsAndroid) return;
        AndroidDevTools.CallJavaStatic(Native, "AlertDialog", title ?? "", message ?? "", yesname ?? "", noname ?? "",
            new NativeRunnable(yes), new NativeRunnable(no));
    }

    public static void RegistOnAndroidBackKey(Action? func) => Game.onAndroidBackKey = func;

    public static void RestartApplication() => AndroidCall("RestartApplication");

    /// <summary>Android saves the preferences first; elsewhere the engine quits without saving.</summary>
    public static void ForceQuit()
    {
        if (IsAndroid)
        {
            GamePrefs.Save();
            AndroidDevTools.CallJavaStatic(Native, "ForceQuit");
            return;
        }
        Application.Quit();
    }

    /// <summary>Deletes the preferences file; the preferences in memory are left as they are.</summary>
    public static void ClearArchive()
    {
        var path = Path.Combine(Application.persistentDataPath, "preferences");
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Clear Archive Failed! File:{path} {e.Message}");
            return;
        }
        Log.Info($"Clear Archive Success! File:{path}");
    }

    private static void AndroidCall(string method, params object?[] args)
    {
        if (IsAndroid) AndroidDevTools.CallJavaStatic(Native, method, args);
    }
}
