using Ashgrove.Engine;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Platform;
using static Ashgrove.Desktop.Platform.DesktopNativeClass;

namespace Ashgrove.Desktop.Platform;

/// <summary>
/// The device plugin's classes answered by the desktop: facts of this machine, the engine's
/// clipboard, the identifier kept in the data folder, in-window dialogs and movies, links
/// and shared files through the desktop's opener, restart and quit. Calls come on the main thread.
/// </summary>
public sealed class DesktopPlugin : INativePlugin
{
    private readonly Dictionary<string, Dictionary<string, Func<object?[], object?>>> classes;

    public DesktopPlugin(DesktopMoviePlayer? movies = null, DesktopFileOpener? opener = null)
    {
        Movies = movies ?? new DesktopMoviePlayer();
        Opener = opener ?? new DesktopFileOpener();
        Opener.LateFailure += OnLateFailure;
        classes = new()
        {
            [NativeClassNames.NAPI] = Napi(),
            [NativeClassNames.NativeExtension] = Minigame(),
            [NativeClassNames.FixAndroidOCrash] = new() { ["TryFix"] = _ => false }, // nothing to work around here
        };
    }

    public DesktopDeviceId DeviceId { get; } = new();

    public DesktopMoviePlayer Movies { get; }

    /// <summary>Opens what is shared and the settings place: files and folders of the data folder only.</summary>
    public DesktopFileOpener Opener { get; }

    public DesktopPermissions? Permissions { get; init; }

    /// <summary>The dialog shown last (for tools and tests that press its buttons).</summary>
    public DesktopAlertDialog? LastDialog { get; private set; }

    /// <summary>What restarting does; by default the program starts itself again.</summary>
    public Action Restart { get; set; } = DesktopRestart.Relaunch;

    public INativeClass? OpenClass(string className) =>
        classes.TryGetValue(className, out var methods) ? new DesktopNativeClass(className, methods) : null;

    private Dictionary<string, Func<object?[], object?>> Napi() => new()
    {
        ["getTextFromClipboard"] = _ => Clipboard.text,
        ["getSimOperatorName"] = _ => "",
        ["getImei"] = _ => "",
        ["getOAID"] = _ => "",
        ["getMacAddress"] = _ => DesktopDeviceFacts.MacAddress(),
        ["getLanguage"] = _ => DesktopDeviceFacts.Language(),
        ["getCountry"] = _ => DesktopDeviceFacts.Country(),
        ["getAndroidId"] = _ => SystemInfo.deviceUniqueIdentifier,
        ["getOSVersion"] = _ => DesktopDeviceFacts.OSVersion(),
        ["getCachePath"] = _ => DesktopDeviceFacts.CachePath(),
        ["getSignMd5Str"] = _ => DesktopDeviceFacts.SignMd5(),
        ["getDeviceId"] = _ => DeviceId.Get(),
        ["getMetaDataValue"] = a => DesktopDeviceFacts.MetaData(Arg<string>(a, 0, "getMetaDataValue")),
        ["isExistObb"] = _ => false,
        ["isMoviePlaying"] = _ => Movies.IsPlaying,
        ["hasNotch"] = _ => false,
        ["installApp"] = a =>
        {
            Log.Warning($"installApp: packages cannot be installed on the desktop ({Arg<string>(a, 0, "installApp")})");
            return false;
        },
        ["joinQQGroup"] = a =>
        {
            Log.Info($"joinQQGroup: {Arg<string>(a, 0, "joinQQGroup")} (no messenger on the desktop)");
            return false;
        },
        ["getDiskFreeSizeMB"] = _ => DesktopDeviceFacts.DiskFreeSizeMB(),
        ["restartApplication"] = _ => DoRestart(),
        ["jumpToApp"] = a => Open(Arg<string>(a, 1, "jumpToApp")),
        ["checkPermission"] = a => CheckPermission(Arg<string>(a, 0, "checkPermission"), Arg<string>(a, 1, "checkPermission")),
        ["reportGEvent"] = a =>
        {
            Log.Info($"reportGEvent: {Arg<string>(a, 0, "reportGEvent")} {Arg<string>(a, 1, "reportGEvent")}");
            return null;
        },
        ["shareImageWithSystem"] = a =>
        {
            Share(Arg<string>(a, 0, "shareImageWithSystem"), Arg<string>(a, 1, "shareImageWithSystem"));
            return null;
        },
        ["StartIntent"] = a => Open(Arg<string>(a, 0, "StartIntent")),
        ["playMovie"] = a =>
        {
            Movies.Play(Arg<string>(a, 0, "playMovie"), Arg<bool>(a, 1, "playMovie"), Proxy(a, 2));
            return null;
        },
    };

    private Dictionary<string, Func<object?[], object?>> Minigame() => new()
    {
        ["DeviceUDID"] = _ => DeviceId.Get(),
        ["ClearDeviceUDID"] = _ =>
        {
            DeviceId.Clear();
            return null;
        },
        ["GetSchemaUrl"] = _ => "", // the desktop program is not started from links
        ["MacAddress"] = _ => DesktopDeviceFacts.MacAddress(),
        ["AndroidID"] = _ => SystemInfo.deviceUniqueIdentifier,
        ["Country"] = _ => DesktopDeviceFacts.Country(),
        ["Language"] = _ => DesktopDeviceFacts.Language(),
        ["IMEI"] = _ => "",
        ["IsExistObb"] = _ => false,
        ["ShareImageWithSystem"] = a => Share(Arg<string>(a, 0, "ShareImageWithSystem"), Arg<string>(a, 1, "ShareImageWithSystem")) is null ? 0 : 1,
        ["JumpToSchemaUrl"] = _ =>
        {
            Log.Info("JumpToSchemaUrl: no link started this program");
            return null;
        },
        ["FullScreenRequest"] = _ =>
        {
            // A phone hides its system bars; a desktop window has none to hide and keeps its size.
            Log.Info("FullScreenRequest");
            return null;
        },
        ["CopyToSystem"] = a =>
        {
            Clipboard.text = Arg<string>(a, 0, "CopyToSystem");
            return null;
        },
        ["ToSelfSetting"] = _ => OpenSettings("ToSelfSetting"),
        ["ShowSettings"] = _ => OpenSettings("ShowSettings"),
        ["RestartApplication"] = _ => DoRestart(),
        ["ForceQuit"] = _ =>
        {
            Application.Quit();
            return null;
        },
        ["AlertDialog"] = a =>
        {
            var yes = Proxy(a, 4);
            var no = Proxy(a, 5);
            LastDialog = DesktopAlertDialog.Show(Arg<string>(a, 0, "AlertDialog"), Arg<string>(a, 1, "AlertDialog"),
                Arg<string>(a, 2, "AlertDialog"), Arg<string>(a, 3, "AlertDialog"),
                yes == null ? null : () => yes.Invoke("run", []), no == null ? null : () => no.Invoke("run", []));
            return null;
        },
    };

    private object? DoRestart()
    {
        Restart();
        return null;
    }

    // Web and mail links go to the engine's link opener; file links only to what is in the data folder.
    private object? Open(string url)
    {
        Log.Info($"Opening {url}");
        if (!url.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) Application.OpenURL(url);
        else if (Opener.Open(url) is { } reason) Failed("Open", $"could not open {url}: {reason}", "Could not open the file", reason);
        return null;
    }

    /// <summary>
    /// The app's own settings page on the desktop: the data folder in the file manager, where the
    /// game keeps its preferences ("preferences", "playerprefs.json"), its log and its reports.
    /// </summary>
    private object? OpenSettings(string method)
    {
        var folder = Application.persistentDataPath;
        Log.Info($"{method}: opening the data folder {folder}");
        if (Opener.Open(folder) is { } reason) Failed(method, $"could not open the data folder {folder}: {reason}", "Could not open the settings", reason);
        return null;
    }

    /// <summary>The desktop's share sheet is the file's own viewer; null when shared, else the reason.</summary>
    private string? Share(string path, string title)
    {
        Log.Info($"Share: {title}");
        var reason = File.Exists(path) ? Opener.Open(path) : "there is no such file";
        if (reason != null) Failed("Share", $"could not share '{path}': {reason}", "Could not share", reason);
        return reason;
    }

    // Logged, and told to the player when there is a window to tell it in.
    private void Failed(string method, string logLine, string title, string reason)
    {
        Log.Warning($"{method}: {logLine}");
        if (EngineLoop.Backend != null) DesktopToast.Show(title, Capitalised(reason) + ".");
    }

    private void OnLateFailure(string reason)
    {
        Log.Warning($"Opening: {reason}");
        EngineLoop.Post(() =>
        {
            if (EngineLoop.Backend != null) DesktopToast.Show("Could not open", Capitalised(reason) + ".");
        });
    }

    // A sentence for the notice; a program's name keeps its own spelling.
    private string Capitalised(string text) =>
        text.Length == 0 || text.StartsWith(Opener.Program, StringComparison.Ordinal) ? text : char.ToUpperInvariant(text[0]) + text[1..];

    private object? CheckPermission(string permission, string failText)
    {
        if (Permissions == null || Permissions.HasUserAuthorizedPermission(permission)) return null;
        Log.Info($"checkPermission: {permission} not granted ({failText})");
        Permissions.RequestUserPermission(permission);
        return null;
    }
}
