namespace Ashgrove.Engine;

/// <summary>
/// Facts about the running application. Hosts set the folders; tests may set the platform and
/// the network reachability to walk the Android paths on a desktop.
/// </summary>
public static class Application
{
    private static string persistentDataPathValue = DefaultDataPath();
    private static string streamingAssetsPathValue = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    private static string builtinResourcesPathValue = Path.Combine(AppContext.BaseDirectory, "Resources");

    public static RuntimePlatform platform { get; set; } = CurrentDesktopPlatform();

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static bool isEditor => false;

    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static string productName { get; set; } = "Ashgrove";

    public static string companyName { get; set; } = "Ashgrove";

    public static string identifier { get; set; } = "com.ashgrove.tower";

    public static string version { get; set; } = "2.22.29";

    /// <summary>Writable folder that survives restarts: the content store, preferences, logs.</summary>
    public static string persistentDataPath
    {
        get => persistentDataPathValue;
        set => persistentDataPathValue = Path.GetFullPath(value);
    }

    /// <summary>Read-only content shipped with the application.</summary>
    public static string streamingAssetsPath
    {
        get => streamingAssetsPathValue;
        set => streamingAssetsPathValue = Path.GetFullPath(value);
    }

    /// <summary>The built-in resources folder (assets loaded by path without a pack).</summary>
    public static string builtinResourcesPath
    {
        get => builtinResourcesPathValue;
        set => builtinResourcesPathValue = Path.GetFullPath(value);
    }

    public static string dataPath => AppContext.BaseDirectory;

    /// <summary>Requested frame rate; -1 means the platform default.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static bool runInBackground { get; set; } = true;

    public static bool isFocused { get; internal set; } = true;

    public static bool isPlaying => true;

    /// <summary>Set once <see cref="Quit"/> was called; the host ends its loop.</summary>
    public static bool quitRequested { get; private set; }

    public static int quitExitCode { get; private set; }

    public static event Action? quitting;

    public static void Quit(int exitCode = 0)
    {
        if (quitRequested) return;
        quitRequested = true;
        quitExitCode = exitCode;
        EngineLoop.BroadcastQuit();
        quitting?.Invoke();
    }

    /// <summary>Asks the host to open a URL (the window backend hands it to the desktop).</summary>
    public static void OpenURL(string url) => OpenUrlHandler?.Invoke(url);

    public static Action<string>? OpenUrlHandler { get; set; }

    internal static void Reset()
    {
        platform = CurrentDesktopPlatform();
        internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        productName = "Ashgrove";
        targetFrameRate = -1;
        isFocused = true;
        quitRequested = false;
        quitExitCode = 0;
        quitting = null;
        OpenUrlHandler = null;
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
