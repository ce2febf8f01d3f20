/*
 * Covers the GameSDK facade: SDK start, play-time notices, counted open events, event tracking,
 * A/B values, crash reporting and the Lua bindings. Most tests use a PublisherWorld, whose
 * recording SDK and crash reporter keep calls as strings, and compare those strings or the engine
 * log with the expected text. Callbacks such as InitSuccess and PlayTimeHandler are stored at
 * InitSunpath and invoked by the test, so InitSunpath must run first. The test of counts across
 * restarts uses bare hosts on a shared data folder.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Platform;
using Ashgrove.Shell.Publisher;

namespace Ashgrove.Shell.Tests.Publisher;

public class GameSDKTests
{
    [Fact]
    public void StartUpLogsBothOutcomesAndInstallsThePlayTimeHandler()
    {
        using var world = new PublisherWorld();
        GameSDK.InitSunpath();

        Assert.Equal(new[] { "Core.Init" }, world.Sdk.Calls);
        Assert.NotNull(world.Sdk.PlayTimeHandler);
        // Both callbacks are fired in one run, which a real start would not do, just to check the
        // log line of each.
        world.Sdk.InitSuccess!(new PublisherSdkInitInfo("dev", "inst", "ss-42", "uid"));
        world.Sdk.InitFailure!(7, "offline");

        var lines = Log.Memory.Entries.Select(e => e.Message).ToList();
        int init = lines.IndexOf("Init Sunpath SDK");
        Assert.True(init >= 0);
        Assert.Equal("QXSDKCore.Init", lines[init + 1]);
        Assert.Contains("Sunpath InitSuccess SsID(ss-42)", lines);
        Assert.Contains("Init Fail errCode = 7, errMessage = offline", lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APlayTimeNoticeEndsTheGameOnlyWhenTheSdkHasAlreadyPrompted(bool autoPopup)
    {
        using var world = new PublisherWorld();
        GameSDK.InitSunpath();

        world.Sdk.PlayTimeHandler!(new PublisherPlayTimeResult(CanPlayTime: 120, AutoPopup: autoPopup));

        Assert.True(Log.Memory.Contains($"TriggerAntiAddiction 是否已经自动弹窗：{(autoPopup ? "True" : "False")}-- CanPlayTime : 120"));
        // The notice always logs, but the quit follows AutoPopup alone: with 120 still playable
        // and AutoPopup true the game ends, with false it goes on.
        Assert.Equal(autoPopup, Application.quitRequested);
    }

    [Fact]
    public void OnAndroidThePlayTimeQuitSavesThePreferencesAndAsksThePlugin()
    {
        using var world = new PublisherWorld();
        var plugin = new Ashgrove.Shell.Tests.Platform.RecordingPlugin();
        PlatformServices.Plugin = plugin;
        // Selects the branch in which quitting goes to the platform plugin, which must be
        // installed before the notice arrives.
        Application.platform = RuntimePlatform.Android;
        GameSDK.InitSunpath();

        world.Sdk.PlayTimeHandler!(new PublisherPlayTimeResult(0, true));

        Assert.Single(plugin.CallsOf("ForceQuit"));
        // The file on disk shows that preferences were written as part of the quit, since the test
        // never saves them itself.
        Assert.True(File.Exists(Path.Combine(Application.persistentDataPath, "preferences")));
    }

    [Fact]
    public void TheOpenCounterSuffixesTenOpensAndThenStops()
    {
        using var world = new PublisherWorld();
        // Eleven calls against a limit of 10: the first ten log Game_open_1 to Game_open_10, and
        // the eleventh logs nothing and leaves the stored counter at 10.
        for (int i = 0; i < 11; i++) GameSDK.AFTrack("Game_open", 10);

        var names = Log.Memory.Entries.Select(e => e.Message).Where(m => m.StartsWith("af track event name =", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(1, 10).Select(n => $"af track event name =Game_open_{n}"), names);
        Assert.Equal(10, PlayerPrefs.GetInt("Game_open"));
    }

    [Fact]
    public void ACountOfOneReportsTheBareNameOnceAndTheCountSurvivesARestart()
    {
        // A unique folder keeps other runs from supplying a stored count; both hosts below share
        // it, which is what makes the second one a restart.
        var data = Path.Combine(Path.GetTempPath(), "ashgrove-afcount-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new HeadlessHost(data))
            {
                // With a limit of 1 the name gets no number, so the first call logs "x" and the
                // second is already over the limit.
                GameSDK.AFTrack("x", 1);
                GameSDK.AFTrack("x", 1);
                Assert.Equal(1, Log.Memory.Entries.Count(e => e.Message == "af track event name =x"));
                // Writes the count to the data folder, from which the second host reads it.
                PlayerPrefs.Save();
            }
            using (new HeadlessHost(data))
            {
                GameSDK.AFTrack("x", 1);
                Assert.DoesNotContain(Log.Memory.Entries, e => e.Message.StartsWith("af track", StringComparison.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void EveryEventIsPrecededByAFlushAndTheDeviceIdentifier()
    {
        using var world = new PublisherWorld();
        // Read up front for the expected strings; the test relies on the identifier being the same
        // on later reads.
        var udid = PhoneUtility.DeviceUDID();
        GameSDK.EventTrack("level_start", "{\"level\":3}");
        GameSDK.EventTrack("level_end", "{}");

        // The full list is compared, so each event needs its own flush and identifier, in that
        // order, and an extra call fails the test.
        Assert.Equal(new[]
        {
            "EventLog.Flush", $"EventLog.SetUserUniqueId {udid}", "EventLog.Send level_start {\"level\":3}",
            "EventLog.Flush", $"EventLog.SetUserUniqueId {udid}", "EventLog.Send level_end {}",
        }, world.Sdk.Calls);
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message == "EventTrack level_start {\"level\":3}");
    }

    [Fact]
    public void AbValuesComeFromTheSdkOrTheDefault()
    {
        using var world = new PublisherWorld();
        world.Sdk.AbValues["shop_layout"] = "b";

        Assert.Equal("b", GameSDK.GetAbConfig("shop_layout", "a"));
        Assert.Equal("a", GameSDK.GetAbConfig("unknown", "a"));
        Assert.True(Log.Memory.Contains("GetAbConfig shop_layout:b"));
        Assert.True(Log.Memory.Contains("GetAbConfig unknown:a"));
    }

    [Fact]
    public void WithoutAnSdkTheCallsLogAndAnswerTheDefault()
    {
        // Neither the SDK nor the crash reporter is installed, so each start method logs its own
        // warning, and tracking an event must not throw.
        using var world = new PublisherWorld(installSdk: false);
        GameSDK.Init();
        GameSDK.EventTrack("e", "{}");

        // With no SDK to ask, the caller's default comes back unchanged.
        Assert.Equal("d", GameSDK.GetAbConfig("k", "d"));
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message == "GameSDK.InitSunpath: no publisher SDK installed");
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message == "GameSDK.InitVantle: no crash reporter installed");
    }

    [Fact]
    public void CrashReportingStartsWithTheBuildsApplicationIdAndTheDeviceIdentifier()
    {
        using var world = new PublisherWorld();
        var udid = PhoneUtility.DeviceUDID();
        GameSDK.InitVantle(true);

        string appId = PublisherSettings.CrashAppId();
        // Checks only the shape, ten hexadecimal digits, so the id can differ between builds
        // without breaking the test.
        Assert.Matches("^[0-9a-fA-F]{10}$", appId);
        // Debug mode comes before Init, and the user id is set last.
        Assert.Equal(new[] { "SetDebugMode True", $"Init {appId}", "EnableUncaughtErrorHandler", $"SetUserId {udid}" }, world.Crash.Calls);
        Assert.True(Log.Memory.Contains($"InitVantle debug(True) udid({udid})"));
    }

    [Fact]
    public void ScriptsReachTheFacade()
    {
        using var world = new PublisherWorld();
        world.Run("""
            GameSDK.EventPurchase("gem", "Gem pack", "g1", 2, "wechat", "CNY", 600, true)
            GameSDK.SetPlayerPrefs("lang", "zh")
            GameSDK.RequestIDFA(function() called = true end)
            GameSDK.LoginFB(function() called = true end, function() called = true end)
            ab = GameSDK.GetAbConfig("k", "fallback")
            """);

        // The script passes 600 and then true, while the recorded entry ends in True|600, so a
        // mix-up of the last two arguments would show here.
        Assert.Contains("GameReport.Purchase gem|Gem pack|g1|2|wechat|CNY|True|600", world.Sdk.Calls);
        Assert.Equal("zh", PlayerPrefs.GetString("lang"));
        Assert.Equal("fallback", world.Global<string>("ab"));
        // Neither RequestIDFA nor LoginFB may invoke a callback in this setup; any call would set
        // the global, which otherwise stays nil and reads as null.
        Assert.Null(world.Global<object>("called"));
        Assert.Empty(world.Errors);
    }
}
