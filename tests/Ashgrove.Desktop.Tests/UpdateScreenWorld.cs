using System.Diagnostics;
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Raylib;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Script;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The game's update screen (its own entry module and screen scripts, from the content source)
/// in this process, on a 1280 x 720 canvas, updating a device whose built-in content is empty
/// from an update service over the releases the desktop build published: every pack and script of
/// the release is downloaded. The update service runs with the world, with the given options
/// (such as faults). Frames run on real time, headless or in a window.
/// </summary>
internal sealed class UpdateScreenWorld : IDisposable
{
    public const string ScreenPath = "UI/Canvas/UpdateScreen/";

    // Every update handed to the driver is kept, so that a test can report through it.
    private const string KeepHanders = """
        handers = {}
        local made = UpdaterHander
        UpdaterHander = setmetatable({}, {
            __index = made,
            __call = function(_, ...) local h = made(...); handers[#handers + 1] = h; return h end,
        })
        """;

    private readonly string root = Path.Combine(Path.GetTempPath(), "ashgrove-screen-" + Guid.NewGuid().ToString("N"));
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly UpdateServerProcess service;
    private readonly RaylibHost? window;
    private double last;

    public UpdateScreenWorld(params string[] serviceOptions)
        : this(false, serviceOptions)
    {
    }

    public UpdateScreenWorld(bool inWindow, params string[] serviceOptions)
    {
        service = new UpdateServerProcess(UpdateProcess.Releases, serviceOptions);
        // A world that cannot start leaves no service process behind.
        try
        {
            var builtin = Path.Combine(root, "builtin");
            Directory.CreateDirectory(builtin);
            ShellReset.Register();
            Host = new HeadlessHost(Path.Combine(root, "data"));
            if (inWindow) window = new RaylibHost();
            Screen.width = 1280;
            Screen.height = 720;
            Application.platform = RuntimePlatform.WindowsPlayer;
            Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            Application.streamingAssetsPath = builtin;
            Application.builtinResourcesPath = builtin;
            File.WriteAllBytes(Path.Combine(builtin, XFat.name), new XFat.XFatInfo().ToUtf8Bytes());
            GameConfig.Gateway = service.BaseUrl;
            GamePrefs.Load();
            XRes.InitializeOrRecover(false);
            // What the desktop program's launch scene holds.
            DesktopBoot.BuildLaunchCanvas();

            Lua = new LuaServer();
            Lua.SetLoader((string fn, ref string _) =>
            {
                // The game itself stays out: the screen's "play" ends at its own ready notice.
                var path = Path.Combine(Scripts, fn.Replace('.', '/') + ".lua");
                return !fn.StartsWith("game.", StringComparison.Ordinal) && File.Exists(path) ? File.ReadAllBytes(path) : null;
            });
            Lua.Start(null, null);
            Lua.State.DoString(KeepHanders, "keep_handers");
            Lua.State.DoString(File.ReadAllText(Path.Combine(Scripts, "auto_update.lua")), "auto_update");
            Lua.State.DoString("main()", "boot");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    /// <summary>A run that waits at the version check, which never answers, while a test reports stages by hand.</summary>
    public static UpdateScreenWorld WaitingAtTheVersionCheck()
    {
        var world = new UpdateScreenWorld("--fault", "stall=0,path=/api/ver/get");
        try
        {
            // The version request goes out after this; it must not time out while the test runs.
            Updater.httpTimeout = 120;
            Assert.True(world.StepUntil(() => world.Lines.Contains("auto_update: FetchVersion 0.10")), string.Join("\n", world.Lines));
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    public LuaServer Lua { get; }

    /// <summary>The update driver's hander of the latest run the screen began.</summary>
    public UpdaterHander Hander => (UpdaterHander)Lua.State.DoString("return handers[#handers]", "hander")!;

    public int Runs => Convert.ToInt32(Lua.State.DoString("return #handers", "runs"), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The screen's own log lines ("auto_update: ..."), in order.</summary>
    public IReadOnlyList<string> Lines =>
        Log.Memory.Messages.Where(m => m.StartsWith("auto_update: ", StringComparison.Ordinal)).ToList();

    /// <summary>Seconds of real time since the world was made; the engine's real-time clock follows it.</summary>
    public double Now => clock.Elapsed.TotalSeconds;

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float Bar => ((RectTransform)Find("Bar/Track/Fill")).anchorMax.X;

    public static string Scripts
    {
        get
        {
            var dll = DesktopProcess.ProgramDll;
            for (var dir = new DirectoryInfo(Path.GetDirectoryName(dll)!); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Ashgrove.slnx"))) return Path.Combine(dir.FullName, "content", "scripts");
            }
            throw new DirectoryNotFoundException("no repository above " + dll);
        }
    }

    public static Transform? TryFind(string path)
    {
        var screen = GameObject.Find("UI")?.transform.Find("Canvas/UpdateScreen");
        return path.Length == 0 ? screen : screen?.Find(path);
    }

    public static Transform Find(string path) => TryFind(path) ?? throw new InvalidOperationException("no object at " + ScreenPath + path);

    public static string Text(string path) => Find(path).GetComponent<Text>()!.text;

    public static bool HasDialog => TryFind("Dialog") != null;

    /// <summary>One frame, as long as the real time since the last one.</summary>
    public void Step()
    {
        double now = Now, delta = Math.Clamp(now - last, 0.001, 0.25);
        last = now;
        if (window != null)
        {
            window.RunFrames(1, delta);
            return;
        }
        Host.Step(1, (float)delta);
        FramePacing.Wait(TimeSpan.FromMilliseconds(2));
    }

    /// <summary>Runs frames until the condition holds, calling <paramref name="eachFrame"/> after every frame.</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 60, Action? eachFrame = null)
    {
        double end = Now + seconds;
        while (Now < end)
        {
            if (condition()) return true;
            Step();
            eachFrame?.Invoke();
        }
        return condition();
    }

    /// <summary>Presses and releases the pointer on an element of the screen, a frame each.</summary>
    public void Click(string path)
    {
        var corners = new Vector3[4];
        ((RectTransform)Find(path)).GetWorldCorners(corners);
        Input.SetMousePosition(new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        Step();
        Input.SetMouseButtonState(0, true);
        Step();
        Input.SetMouseButtonState(0, false);
        Step();
    }

    /// <summary>An element's rectangle on the screen: x from the left, y from the bottom, in pixels.</summary>
    public static Rect ScreenRect(string path)
    {
        var corners = new Vector3[4];
        ((RectTransform)Find(path)).GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    /// <summary>Labels under the screen whose text is wider than their box.</summary>
    public static IEnumerable<string> Overflowing()
    {
        foreach (var label in Find("").GetComponentsInChildren<Text>())
        {
            var width = ((RectTransform)label.transform).rect.width;
            if (label.text.Length > 0 && label.preferredWidth > width) yield return $"'{label.text}' is {label.preferredWidth:0} wide in {width:0}";
        }
    }

    public void Dispose()
    {
        Updater.Clear();
        Lua?.Dispose();
        window?.Dispose();
        Host?.Dispose();
        service.Dispose();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
