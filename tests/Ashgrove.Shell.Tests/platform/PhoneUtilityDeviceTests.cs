/*
 * Checks the device helpers of PhoneUtility on Android and on other platforms. The tests start on
 * Android, where calls go to a recording plugin, and many then change Application.platform within
 * the same test to check the behaviour elsewhere. Plugin answers are set up before the call, and
 * the recorded calls show whether the plugin was asked. Platform, preferences and services are
 * shared static state, so each test works inside its own PlatformWorld and disposes it.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Platform;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Tests.Platform;

public class PhoneUtilityDeviceTests : IDisposable
{
    private const string Native = NativeClassNames.NativeExtension;
    private readonly PlatformWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void OnAndroidTheIdentifierIsAskedOnceUntilCleared()
    {
        int asked = 0;
        // The counter in the answer shows which request produced a value: a repeated "-1" must
        // come from the cache, and "-2" proves a second request. Called without an argument,
        // DeviceUDID sends "minigame".
        world.Plugin.Answer(Native, "DeviceUDID", args => $"udid-{args[0]}-{++asked}");

        Assert.Equal("udid-minigame-1", PhoneUtility.DeviceUDID());
        Assert.Equal("udid-minigame-1", PhoneUtility.DeviceUDID());
        // Planted by hand so that the check below can tell whether clearing the identifier also
        // drops the key made from it.
        GUtility.Device32BitCryptKey = "cached-key";

        PhoneUtility.ClearDeviceID();
        Assert.Single(world.Plugin.CallsOf("ClearDeviceUDID"));
        Assert.Equal("udid-minigame-2", PhoneUtility.DeviceUDID());
        Assert.NotEqual("cached-key", GUtility.Device32BitCryptKey); // rebuilt from the new identifier
        Assert.Equal(2, world.Plugin.CallsOf("DeviceUDID").Count());
        Assert.False(Log.Memory.Contains("pref_win_did="));
    }

    /// <summary>
    /// Columns are the test name, the getter, the plugin method it asks and its answer off Android.
    /// The method is empty where the getter gives a fixed value without a plugin answer, and MUID
    /// asks for "IMEI".
    /// </summary>
    public static TheoryData<string, Func<string>, string, string> Getters => new()
    {
        { "MacAddress", PhoneUtility.MacAddress, "MacAddress", "editor" },
        { "AndroidID", PhoneUtility.AndroidID, "AndroidID", "editor" },
        { "Country", PhoneUtility.Country, "Country", "editor" },
        { "Language", PhoneUtility.Language, "Language", "editor" },
        { "MUID", PhoneUtility.MUID, "IMEI", "editor" },
        { "IDFA", () => PhoneUtility.IDFA("c"), "", "editor" },
        { "GetSchemaUrl", PhoneUtility.GetSchemaUrl, "GetSchemaUrl", "" },
        { "GetSunpathDid", PhoneUtility.GetSunpathDid, "", "" },
    };

    [Theory]
    [MemberData(nameof(Getters))]
    public void IdentityGettersAskThePluginOnAndroidOnly(string name, Func<string> getter, string pluginMethod, string elsewhere)
    {
        world.Plugin.Answer(Native, pluginMethod, "from-" + pluginMethod);
        string expected = name switch
        {
            "IDFA" => "todo android",
            "GetSunpathDid" => "",
            _ => "from-" + pluginMethod,
        };
        Assert.Equal(expected, getter());

        Application.platform = RuntimePlatform.LinuxPlayer;
        // The Android half has already recorded calls, so the count is compared before and after
        // instead of expecting an empty list.
        int before = world.Plugin.Calls.Count;
        Assert.Equal(elsewhere, getter());
        Assert.Equal(before, world.Plugin.Calls.Count);
    }

    [Fact]
    public void DeviceActionsCallThePluginOnAndroidAndDoNothingElsewhere()
    {
        // The same actions run on both platforms. Their order matters, because the recorded method
        // names are compared as a sequence.
        void All()
        {
            PhoneUtility.ToSelfSetting();
            PhoneUtility.JumpToSchemaUrl();
            PhoneUtility.SetAndroidFullScreen();
            PhoneUtility.CopyToSystem("copied");
            PhoneUtility.RestartApplication();
            PhoneUtility.IsExistObb();
            PhoneUtility.FixAndroidOCrash(true);
        }
        // A bool call without an answer gives false, the same as off Android, so the plugin has to
        // say true for the two cases to differ.
        world.Plugin.Answer(NativeClassNames.FixAndroidOCrash, "TryFix", true);
        All();
        Assert.Equal(
            new[] { "ToSelfSetting", "JumpToSchemaUrl", "FullScreenRequest", "CopyToSystem", "RestartApplication", "IsExistObb", "TryFix" },
            world.Plugin.Calls.Select(c => c.Method));
        Assert.Equal(new object?[] { "copied" }, world.Plugin.CallsOf("CopyToSystem").Single().Args);
        Assert.Equal(new object?[] { true }, world.Plugin.CallsOf("TryFix").Single().Args);
        Assert.True(PhoneUtility.FixAndroidOCrash(false));

        Application.platform = RuntimePlatform.WindowsPlayer;
        // Drops the calls from the Android run, so that the empty list below speaks only for
        // Windows.
        world.Plugin.Calls.Clear();
        All();
        Assert.False(PhoneUtility.FixAndroidOCrash(true));
        Assert.Empty(world.Plugin.Calls);
    }

    [Fact]
    public void AlertDialogButtonsRunOnTheMainThreadQueue()
    {
        // The thread id is stored with the button to show where the handler ran, not just that it
        // ran.
        var ran = new List<(string Button, int Thread)>();
        PhoneUtility.AlertDialog("Title", "Message", "Yes", "No",
            () => ran.Add(("yes", Environment.CurrentManagedThreadId)), () => ran.Add(("no", Environment.CurrentManagedThreadId)));

        var call = Assert.Single(world.Plugin.Calls);
        Assert.Equal((Native, "AlertDialog"), (call.Class, call.Method));
        Assert.Equal(new object?[] { "Title", "Message", "Yes", "No" }, call.Args[..4]);
        var yes = Assert.IsType<NativeRunnable>(call.Args[4]);
        Assert.Equal(NativeClassNames.Runnable, yes.InterfaceName);

        // Presses the button from another thread, as a native dialog may do. The handler must only
        // be queued there, and runs when DoAction empties the queue on the test's own thread.
        var pressed = new Thread(() => yes.Invoke("run", []));
        pressed.Start();
        pressed.Join();
        Assert.Empty(ran);
        CallbackHelp.DoAction();
        Assert.Equal(new[] { ("yes", EngineLoop.MainThreadId) }, ran);

        Application.platform = RuntimePlatform.LinuxPlayer;
        // Off Android no dialog is shown and neither handler is called, so a null one is accepted.
        PhoneUtility.AlertDialog("T", "M", "Y", "N", () => ran.Add(("late", 0)), null);
        Assert.Single(world.Plugin.Calls);
    }

    [Fact]
    public void ForceQuitSavesPreferencesOnAndroidAndQuitsTheEngineElsewhereWithoutSaving()
    {
        var prefsFile = Path.Combine(world.Data, "preferences");
        // The value is set but not saved here, so a file on disk afterwards can only come from
        // ForceQuit.
        GamePrefs.SetInt("level", 3);
        PhoneUtility.ForceQuit();
        Assert.True(File.Exists(prefsFile));
        Assert.Single(world.Plugin.CallsOf("ForceQuit"));
        Assert.False(Application.quitRequested);

        // The file from the Android half must go first, or the last check would find it and fail.
        File.Delete(prefsFile);
        Application.platform = RuntimePlatform.LinuxPlayer;
        PhoneUtility.ForceQuit();
        Assert.True(Application.quitRequested);
        Assert.False(File.Exists(prefsFile));
    }

    [Fact]
    public void ClearArchiveDeletesThePreferencesFileAndKeepsThoseInMemory()
    {
        var prefsFile = Path.Combine(world.Data, "preferences");
        GamePrefs.SetString("name", "kept");
        // Writes the file that ClearArchive is to delete; setting a value alone leaves it in
        // memory.
        GamePrefs.Save();

        PhoneUtility.ClearArchive();
        Assert.False(File.Exists(prefsFile));
        Assert.Equal("kept", GamePrefs.GetString("name", ""));

        PhoneUtility.ClearArchive(); // nothing left to delete
        // Success is logged on both calls, including the second one that found no file.
        Assert.Equal(2, Log.Memory.Count($"Clear Archive Success! File:{prefsFile}"));
    }

    [Fact]
    public void WifiMeansALocalNetwork()
    {
        var cases = new[]
        {
            (NetworkReachability.ReachableViaLocalAreaNetwork, true),
            (NetworkReachability.ReachableViaCarrierDataNetwork, false),
            (NetworkReachability.NotReachable, false),
        };
        foreach (var (reach, wifi) in cases)
        {
            Application.internetReachability = reach;
            Assert.Equal(wifi, PhoneUtility.IsPlayWithWifi());
        }
    }

    [Fact]
    public void ReadWritePermissionIsAskedForOnlyWhenMissing()
    {
        var permissions = new RecordingPermissions();
        // Replaces the permission service, so the requests end up in the list that the test reads.
        PlatformServices.Permissions = permissions;

        PhoneUtility.RequestReadWritePermission();
        Assert.Equal(new[] { PhoneUtility.WriteExternalStorage }, permissions.Requested);
        Assert.True(PhoneUtility.HasReadWritePermission());

        PhoneUtility.RequestReadWritePermission();
        Assert.Single(permissions.Requested);
    }

    [Fact]
    public void TheRootComponentAsksForFullScreenOneSecondAfterStart()
    {
        new GameObject("UI");
        new GameObject("Root").AddComponent<Game>();
        // 55 frames make about 0.92 s, just short of the second; the ten frames below bring it to
        // about 1.08 s.
        world.Host.Step(55, 1f / 60f);
        Assert.Empty(world.Plugin.CallsOf("FullScreenRequest"));
        world.Host.Step(10, 1f / 60f);
        Assert.Single(world.Plugin.CallsOf("FullScreenRequest"));
        // The start-up device log asked the plugin for the identifier.
        Assert.Single(world.Plugin.CallsOf("DeviceUDID"));
    }

    /// <summary>
    /// Treats a permission as granted as soon as it has been requested, so a second request would
    /// mean that the caller did not check first.
    /// </summary>
    private sealed class RecordingPermissions : IPermissionService
    {
        public List<string> Requested { get; } = new();

        public bool HasUserAuthorizedPermission(string permission) => Requested.Contains(permission);

        public void RequestUserPermission(string permission) => Requested.Add(permission);
    }
}
