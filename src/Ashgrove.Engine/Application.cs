namespace Ashgrove.Engine;

/// <summary>
/// Facts about the running application. Hosts set the folders; tests may set the platform and
/// the network reachability to walk the Android paths on a desktop.
/// </summary>
public static class Application
{
    private static State S => EngineWorld.Current.application;

    public static RuntimePlatform platform
    {
        get => S.platform;
        set => S.platform = value;
    }

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static bool isEditor => false;

    public static NetworkReachability internetReachability
    {
        get => S.internetReachability;
        set => S.internetReachability = value;
    }

    /// <summary>The language of the device's user; a host sets it from the system's locale.</summary>
    public static SystemLanguage systemLanguage
    {
        get => S.systemLanguage;
        set => S.systemLanguage = value;
    }

    public static string productName
    {
        get => S.productName;
        set => S.productName = value;
    }

    public static string companyName
    {
        get => S.companyName;
        set => S.companyName = value;
    }

    public static string identifier
    {
        get => S.identifier;
        set => S.identifier = value;
    }

    public static string version
    {
        get => S.version;
        set => S.version = value;
    }

    /// <summary>Writable folder that survives restarts: the content store, preferences, logs.</summary>
    public static string persistentDataPath
    {
        get => S.persistentDataPath;
        set => S.persistentDataPath = Path.GetFullPath(value);
    }

    /// <summary>Read-only content shipped with the application.</summary>
    public static string streamingAssetsPath
    {
        get => S.streamingAssetsPath;
        set => S.streamingAssetsPath = Path.GetFullPath(value);
    }

    /// <summary>The built-in resources folder (assets loaded by path without a pack).</summary>
    public static string builtinResourcesPath
    {
        get => S.builtinResourcesPath;
        set => S.builtinResourcesPath = Path.GetFullPath(value);
    }

    public static string dataPath => AppContext.BaseDirectory;

    /// <summary>Requested frame rate; -1 means the platform default.</summary>
    public static int targetFrameRate
    {
        get => S.targetFrameRate;
        set => S.targetFrameRate = value;
    }

    public static bool runInBackground
    {
        get => S.runInBackground;
        set => S.runInBackground = value;
    }

    public static bool isFocused
    {
        get => S.isFocused;
        internal set => S.isFocused = value;
    }

    public static bool isPlaying => true;

    /// <summary>Set once <see cref="Quit"/> was called; the host ends its loop.</summary>
    public static bool quitRequested => S.quitRequested;

    public static int quitExitCode => S.quitExitCode;

    public static event Action? quitting
    {
        add => S.quitting += value;
        remove => S.quitting -= value;
    }

    public static void Quit(int exitCode = 0)
    {
        var s = S;
        if (s.quitRequested) return;
        s.quitRequested = true;
        s.quitExitCode = exitCode;
        EngineLoop.BroadcastQuit();
        s.quitting?.Invoke();
    }

    /// <summary>Asks the host to open a URL (the window backend hands it to the desktop).</summary>
    public static void OpenURL(string url) => OpenUrlHandler?.Invoke(url);

    public static Action<string>? OpenUrlHandler
    {
        get => S.openUrlHandler;
        set => S.openUrlHandler = value;
    }

    /// <summary>One world's application facts.</summary>
    internal sealed class State
    {
        internal string persistentDataPath = DefaultDataPath();
        internal string streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        internal string builtinResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources");
        internal RuntimePlatform platform = CurrentDesktopPlatform();
        internal NetworkReachability internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        internal SystemLanguage systemLanguage = SystemLanguageCodes.FromCulture(System.Globalization.CultureInfo.CurrentUICulture);
        internal string productName = "Ashgrove";
        internal string companyName = "Ashgrove";
        internal string identifier = "com.ashgrove.tower";
        internal string version = "2.22.29";
        internal int targetFrameRate = -1;
        internal bool runInBackground = true;
        internal bool isFocused = true;
        internal bool quitRequested;
        internal int quitExitCode;
        internal Action? quitting;
        internal Action<string>? openUrlHandler;
    }

    private static RuntimePlatform CurrentDesktopPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    private static string DefaultDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Ashgrove");
    }
}
