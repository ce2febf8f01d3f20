using System.Collections;
using Ashgrove.Engine;
using Ashgrove.Shell.Audio;
using Ashgrove.Shell.Battle;
using Ashgrove.Shell.Platform;
using Ashgrove.Shell.Publisher;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Shell;

/// <summary>
/// The root component of the running application: brings the shell up in a fixed order, then
/// hands control to the scripts' entry module. Every frame it drains the main-thread queue and
/// routes the Android back key.
/// </summary>
public sealed class Game : Behaviour
{
    /// <summary>What the Android back key does; set through the device utilities' registration.</summary>
    public static Action? onAndroidBackKey;

    /// <summary>The one script runtime of the process, kept for the life of the application.</summary>
    public LuaServer? lua;

    private bool track_open;

    /// <summary>Whether the game-opened event has been reported for this stay in the foreground.</summary>
    public bool TrackOpen => track_open;

    protected override void Start()
    {
        GamePrefs.Load();
        GameSDK.InitSunpath();
        GameSDK.InitVantle(false);
        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = 60;
        LogDeviceInfo();
        // An unreadable built-in manifest is logged and leaves an empty table: the scripts still start.
        XRes.InitializeOrRecover(false);
        InitLua();

        EngineObject.DontDestroyOnLoad(gameObject);
        var ui = FindRoot("UI");
        if (ui != null) EngineObject.DontDestroyOnLoad(ui);
        else Log.Error("Game: the first scene has no root object named \"UI\"");

        EffectManager.Instance.objectContainer = MakeContainer("Effects");
        AudioManager.Instance.objectContainer = MakeContainer("Sounds");
        Invoke(PostSetAndroidFullScreen, 1.0f);
        gameObject.AddComponent<DevelopmentTips>();
        StartCoroutine(AFTrackOpen());
    }

    protected override void Update()
    {
        CallbackHelp.DoAction();
        if (Application.platform == RuntimePlatform.Android && Input.GetKeyDown(KeyCode.Escape)) onAndroidBackKey?.Invoke();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            track_open = false;
            return;
        }
        if (track_open) return;
        track_open = true;
        ReportOpen();
    }

    public void LogDeviceInfo()
    {
        Log.Info($"Application.persistentDataPath: {Application.persistentDataPath}");
        Log.Info($"Device: {SystemInfo.deviceModel}\nProcessor: {SystemInfo.processorType}\nMemory: {SystemInfo.systemMemorySize}\n" +
                 $"UniqueIdentifier: {SystemInfo.deviceUniqueIdentifier}\nFrameRate: {Application.targetFrameRate}fps\nUDID: {PhoneUtility.DeviceUDID()}");
    }

    public void PostSetAndroidFullScreen() => PhoneUtility.SetAndroidFullScreen();

    public void InitLua()
    {
        lua = new LuaServer();
        lua.SetLoader(LuasLoader);
        lua.Start(null, () =>
        {
            lua.SetStartupGlobals(ChannelDefines.GetChannelName());
            lua.StartEntryModule(LuaServer.EntryModule);
        });
    }

    /// <summary>The script runtime's module loader: every module comes through the file allocation table.</summary>
    public static byte[]? LuasLoader(string fn, ref string absoluteFn) => LuaFilePicker.Load(fn);

    public IEnumerator AFTrackOpen()
    {
        yield return new WaitForSeconds(0.1f);
        track_open = true;
        ReportOpen();
    }

    private static void ReportOpen() => GameSDK.AFTrack("Game_open", 10);

    // An empty child of the root, attached without keeping its world placement.
    private Transform MakeContainer(string name)
    {
        var container = new GameObject(name).transform;
        container.SetParent(transform, false);
        return container;
    }

    private static GameObject? FindRoot(string name)
    {
        foreach (var go in SceneManager.GetActiveScene().GetRootGameObjects())
        {
            if (go.name == name) return go;
        }
        return null;
    }

    public static void ResetStatics() => onAndroidBackKey = null;
}
