using Ashgrove.Engine;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Platform;
using static Ashgrove.Desktop.Platform.DesktopNativeClass;

namespace Ashgrove.Desktop.Platform;

/// <summary>
/// The device plugin's classes answered by the desktop: facts of this machine, the engine's
/// clipboard, the identifier kept in the data folder, in-window dialogs and movies, links
/// through the desktop, restart and quit. Calls come on the main thread.
/// </summary>
public sealed class DesktopPlugin : INativePlugin
{
    private readonly Dictionary<string, Dictionary<string, Func<object?[], object?>>> classes;

    public DesktopPlugin(DesktopMoviePlayer? movies = null)
    {
        Movies = movies ?? new DesktopMoviePlayer();
        classes = new()
        {
            [NativeClassNames.NAPI] = Napi(),
            [NativeClassNames.NativeExtension] = Minigame(),
            [NativeClassNames.FixAndroidOCrash] = new() { ["TryFix"] = _ => false }, // nothing to work around here
        };
    }

    public DesktopDeviceId DeviceId { get; } = new();

    public DesktopMoviePlayer Movies { get; }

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
        ["shareImageWithSystem"] = a => Share(Arg<string>(a, 0, "shareImageWithSystem"), Arg<string>(a, 1, "shareImageWithSystem")),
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
        ["ToSelfSetting"] = _ => OpenDataFolder(),
        ["ShowSettings"] = _ => OpenDataFolder(),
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

    private static object? Open(string url)
    {
        Log.Info($"Opening {url}");
        Application.OpenURL(url);
        return null;
    }

    private static object? OpenDataFolder() => Open(new Uri(Application.persistentDataPath).AbsoluteUri);

    /// <summary>The desktop's share sheet is the file's own viewer; null when shared, else the reason.</summary>
    private static string? Share(string path, string title)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"Share: no file at {path}");
            return "missing";
        }
        Log.Info($"Share: {title}");
        Open(new Uri(Path.GetFullPath(path)).AbsoluteUri);
        return null;
    }

    private object? CheckPermission(string permission, string failText)
    {
        if (Permissions == null || Permissions.HasUserAuthorizedPermission(permission)) return null;
        Log.Info($"checkPermission: {permission} not granted ({failText})");
        Permissions.RequestUserPermission(permission);
        return null;
    }
}
