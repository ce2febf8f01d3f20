/*
 * Boots the Game component on a headless host and checks what start-up leaves behind and what
 * later frames do. A test first writes the built-in content it needs, then calls Boot and steps
 * the host, because the entry module and the manifest are read during start-up. The remaining
 * tests go on from a booted game and check the main-thread queue, the back key and the tracking
 * flag. Start-up has to finish even when content is absent or the manifest is unreadable, with the
 * problem found in the log.
 */
using System.Text;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Script;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Tests.Resource;

namespace Ashgrove.Shell.Tests.Shell;

public class GameBootTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// content folders and host, and Dispose ends them.
    /// </summary>
    private readonly ContentWorld world = new();

    public void Dispose() => world.Dispose();

    // Built-in content as the content build writes it: the manifest "fat" and the module under files/.
    private void ShipEntryModule(string source)
    {
        // The manifest entry and the stored file have to agree: checksum and size are computed
        // from the same bytes that are written, and the file goes under the entry's
        // StoredFileName. The name is the key that the script loader derives from "auto_update".
        var key = LuaFilePicker.IndexKey("auto_update");
        var bytes = Encoding.UTF8.GetBytes(source);
        var file = new XFat.File { name = key, checksum = System.IO.Hashing.Crc32.HashToUInt32(bytes), size = (uint)bytes.Length, location = XFat.Location.Streaming };
        var info = new XFat.XFatInfo();
        info.files.Add(file);
        Directory.CreateDirectory(Path.Combine(world.Streaming, "files"));
        File.WriteAllBytes(Path.Combine(world.Streaming, "files", file.StoredFileName), bytes);
        File.WriteAllBytes(Path.Combine(world.Streaming, "fat"), info.ToUtf8Bytes());
    }

    /// <summary>
    /// Builds the "UI" object and the root with its Game component. Each test steps the host once
    /// after this call before it looks at the result, and content has to be in place before that.
    /// </summary>
    private static Game Boot()
    {
        new GameObject("UI");
        var game = new GameObject("Root").AddComponent<Game>();
        return game;
    }

    [Fact]
    public void StartUpRunsTheEntryModuleWithItsGlobalsInTheSameFrame()
    {
        ShipEntryModule("""
            seen = {}
            function main()
              seen.globals = _OPEN_AUTOUPDATE and _ANDROID and _PUBLISH and _KESTRANE
              seen.frame = Time.frameCount
              seen.uiKept = GameObject.Find("UI") ~= nil
            end
            """);
        var game = Boot();
        world.Host.Step();

        var lua = game.lua!.State;
        // The Lua "and" chain gives true only if all four globals are set when main runs, so one
        // missing global makes this check fail.
        Assert.True(lua.GetGlobal<Ashgrove.Lua.LuaTable>("seen").RawGet<bool>("globals"));
        // Frame 1 is the host's first step, so main has run within it and not a frame later.
        Assert.Equal(1, lua.GetGlobal<Ashgrove.Lua.LuaTable>("seen").RawGet<int>("frame"));
        Assert.Equal(0, QualitySettings.vSyncCount);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.True(Log.Memory.Contains($"Application.persistentDataPath: {Application.persistentDataPath}"));
        Assert.True(Log.Memory.Any(e => e.Message.StartsWith("Device: ") && e.Message.Contains("\nFrameRate: 60fps\nUDID: ")));
        Assert.True(Log.Memory.Contains($"Load gamePrefs path:{Application.persistentDataPath}/preferences"));

        // Root and UI survive a scene change; the development tips ride on the root.
        Assert.Same(SceneManager.PersistentScene, game.gameObject.scene);
        Assert.Same(SceneManager.PersistentScene, GameObject.Find("UI")!.scene);
        Assert.NotNull(game.GetComponent<DevelopmentTips>());
        Assert.Same(game.transform.Find("Effects"), Ashgrove.Shell.Battle.EffectManager.Instance.objectContainer);
        Assert.Same(game.transform.Find("Sounds"), Ashgrove.Shell.Audio.AudioManager.Instance.objectContainer);
    }

    [Fact]
    public void TheEntryModuleRunsBeforeTheContainersExist()
    {
        ShipEntryModule("""
            function main()
              effectsBeforeMain = GameObject.Find("Root/Effects") ~= nil
            end
            """);
        var game = Boot();
        world.Host.Step();
        // The script recorded false while main was running, yet the containers are there after the
        // same step. They are therefore created after main returns.
        Assert.False(game.lua!.State.GetGlobal<bool>("effectsBeforeMain"));
        Assert.NotNull(GameObject.Find("Root/Effects"));
        Assert.NotNull(GameObject.Find("Root/Sounds"));
    }

    [Fact]
    public void WithoutContentTheEntryModuleIsReportedMissingAndBootGoesOn()
    {
        var game = Boot();
        world.Host.Step();
        Assert.True(Log.Memory.Contains(LogLevel.Error, "Can't find auto_update"));
        Assert.NotNull(game.lua);
        Assert.NotNull(game.GetComponent<DevelopmentTips>());
    }

    /// <summary>
    /// The cases are JSON that breaks off, a file of only white space, and well-formed JSON that
    /// lists the pack "ui" twice.
    /// </summary>
    [Theory]
    [InlineData("{\"files\":[{\"name\":\"x\",\"checksum\":1}")]
    [InlineData("  \n")]
    [InlineData("{\"packs\":[{\"name\":\"ui\",\"checksum\":1},{\"name\":\"ui\",\"checksum\":2}]}")]
    public void AnUnreadableBuiltInManifestIsLoggedAndBootGoesOnWithAnEmptyTable(string manifest)
    {
        File.WriteAllText(Path.Combine(world.Streaming, "fat"), manifest);

        var game = Boot();
        world.Host.Step();

        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(Path.Combine(world.Streaming, "fat"), StringComparison.Ordinal));
        // In the duplicate case the empty table also means that the first "ui" entry is not kept:
        // a bad manifest is dropped as a whole.
        Assert.Empty(XFat.Instance.GetPacks());
        Assert.Empty(AssetBundleManager.Instance.BundleInfos);
        // The scripts still start, and the missing entry module is reported as it always is.
        Assert.NotNull(game.lua);
        Assert.True(Log.Memory.Contains(LogLevel.Error, "Can't find auto_update"));
        Assert.NotNull(GameObject.Find("Root/Effects"));
        Assert.NotNull(game.GetComponent<DevelopmentTips>());
    }

    [Fact]
    public void TheFrameDrainsTheMainThreadQueue()
    {
        Boot();
        world.Host.Step();
        int ran = 0;
        // Join ends the thread before the check, so a count of 0 shows that queuing alone does not
        // run the action. It runs in the next frame.
        var t = new Thread(() => CallbackHelp.CallOnMainThread(() => ran++));
        t.Start();
        t.Join();
        Assert.Equal(0, ran);
        world.Host.Step();
        Assert.Equal(1, ran);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true, 1)]
    [InlineData(RuntimePlatform.Android, false, 0)]
    [InlineData(RuntimePlatform.LinuxPlayer, true, 0)]
    public void TheBackKeyRunsTheRegisteredActionOnAndroidOnly(RuntimePlatform platform, bool registered, int expected)
    {
        Boot();
        world.Host.Step();
        // The platform changes only after boot, and the results still differ by platform, so it is
        // looked at when the key is handled and not once at start-up.
        Application.platform = platform;
        int calls = 0;
        if (registered) Game.onAndroidBackKey = () => calls++;
        Input.QueueKeyPress(KeyCode.Escape);
        // One press is followed by three frames, so an expected count of 1 also means that the
        // action does not repeat in later frames.
        world.Host.Step(3);
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void OpenTrackingFollowsTheForegroundStays()
    {
        var game = Boot();
        // The first frame alone is too early for tracking to open. Seven more last about 0.117 s;
        // six would land right on 0.1 s and leave the result to rounding.
        world.Host.Step();
        Assert.False(game.TrackOpen);
        world.Host.Step(7); // 0.1 s at 60 fps
        Assert.True(game.TrackOpen);

        // Pausing closes tracking at once, without a frame in between, and resuming opens it the
        // same way. Each signal is sent twice because a repeated one must not flip the flag.
        EngineLoop.SendPause(true);
        Assert.False(game.TrackOpen);
        EngineLoop.SendPause(true);
        Assert.False(game.TrackOpen);
        EngineLoop.SendPause(false);
        Assert.True(game.TrackOpen);
        EngineLoop.SendPause(false);
        Assert.True(game.TrackOpen);
    }
}
