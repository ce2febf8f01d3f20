/*
 * Checks the bridge through which Lua scripts reach the native plugin, from script call to plugin
 * call and back. Most tests run a script in a PlatformWorld, then read its Lua globals, the calls
 * recorded by the plugin and the logged errors. NativeExtension.TryCall checks the arguments,
 * picks the plugin class and method and converts the answer. Callbacks from plugin threads are
 * queued and run on the main thread during a host step, so those tests join the thread first and
 * step afterwards.
 */
using System.Net.NetworkInformation;
using Ashgrove.Engine;
using Ashgrove.Engine.Audio;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Platform;

namespace Ashgrove.Shell.Tests.Platform;

public class NativeExtensionTests : IDisposable
{
    private const string Napi = NativeClassNames.NAPI;
    /// <summary>
    /// xUnit creates a new instance of the class per test, so no recorded calls or errors carry
    /// over from one test to another.
    /// </summary>
    private readonly PlatformWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void GetDeviceIdAlwaysSendsTheChannelCode()
    {
        // The answer echoes the first argument, so the returned string shows which channel code
        // was sent, even when the script passes other values.
        world.Plugin.Answer(Napi, "getDeviceId", args => "dev-" + args[0]);
        world.Run("""
            a = NativeExtension.TryCall("GetDeviceId")
            b = NativeExtension.TryCall("GetDeviceId", {})
            c = NativeExtension.TryCall("GetDeviceId", {"other", 7, true})
            """);

        Assert.Empty(world.Errors);
        Assert.All(new[] { "a", "b", "c" }, g => Assert.Equal("dev-cb3", world.Global<string>(g)));
        Assert.All(world.Plugin.Calls, c =>
        {
            Assert.Equal((Napi, "getDeviceId"), (c.Class, c.Method));
            Assert.Equal(new object?[] { "cb3" }, c.Args);
        });
        // Assert.All passes on an empty list, so the count proves that all three calls reached the
        // plugin.
        Assert.Equal(3, world.Plugin.Calls.Count);
    }

    [Fact]
    public void FixedValuesAndNoFunctionIsEverReportedAvailable()
    {
        world.Run("""
            v = { NativeExtension.GetValue("sdk_value"), NativeExtension.GetValue("social_type"), NativeExtension.GetValue("sdk_name") }
            other = NativeExtension.GetValue("sdk_version")
            funcs = {}
            for _, name in ipairs({"GetDeviceId", "Login", "PlayMovie", "sdk_value", "GetMacByNetworkInterface", "anything"}) do
              funcs[#funcs + 1] = NativeExtension.IsFunc(name)
              funcs[#funcs + 1] = NativeExtension.instance:IsFunc(name)
              funcs[#funcs + 1] = NativeExtension.instance:isFuncNative(name)
            end
            """);

        Assert.Empty(world.Errors);
        Assert.Equal(new long[] { 1, 0, -1 }, world.Global<long[]>("v"));
        Assert.Null(world.Global<object>("other"));
        var funcs = world.Global<bool[]>("funcs");
        // Six names, each asked in three ways, give 18 answers. The count also guards the
        // Assert.All below against an empty array.
        Assert.Equal(18, funcs.Length);
        Assert.All(funcs, Assert.False);
        Assert.Empty(world.Plugin.Calls);
    }

    [Fact]
    public void TheFirstInitSdksOnlyMarksTheStartAndLaterOnesFinishAtOnce()
    {
        world.Run("""
            calls = 0
            local n = NativeExtension.instance
            n:InitSDKS(function() calls = calls + 1 end)
            first = calls
            n:InitSDKS(function() calls = calls + 1 end)
            n:InitSDKS(function() calls = calls + 1 end)
            """);

        Assert.Empty(world.Errors);
        Assert.Equal(0, world.Global<int>("first"));
        // Only the second and third callbacks ran. The first was not called at once, and it was
        // not kept for the later calls either, or the count would be 3.
        Assert.Equal(2, world.Global<int>("calls"));
        Assert.True(NativeExtension.instance.isInitSDKs);
    }

    /// <summary>
    /// Columns are the script name, the arguments given, the plugin class, the plugin method and
    /// the arguments that are sent on. JumpToApp drops its second argument and JoinQQGroup its
    /// first.
    /// </summary>
    public static TheoryData<string, object?[], string, string, object?[]> Forwarded => new()
    {
        { "JumpToApp", ["app://x", "ios://y", "https://web"], Napi, "jumpToApp", ["app://x", "https://web"] },
        { "JoinQQGroup", [123456L, "group-key"], Napi, "joinQQGroup", ["group-key"] },
        { "CopyTextToClipboard", ["hello"], NativeClassNames.NativeExtension, "CopyToSystem", ["hello"] },
        { "ShowSettings", [], NativeClassNames.NativeExtension, "ShowSettings", [] },
        { "GetLocale", [], Napi, "getCountry", [] },
        { "GetCertMD5", [], Napi, "getSignMd5Str", [] },
        { "ReportGEvent", ["k", "v"], Napi, "reportGEvent", ["k", "v"] },
        { "InstallAPK", ["/sd/a.apk"], Napi, "installApp", ["/sd/a.apk"] },
    };

    [Theory]
    [MemberData(nameof(Forwarded))]
    public void CallsReachThePluginWithOnlyTheArgumentsItTakes(string name, object?[] args, string cls, string method, object?[] sent)
    {
        NativeExtension.TryCall(name, args);

        var call = Assert.Single(world.Plugin.Calls);
        Assert.Equal((cls, method), (call.Class, call.Method));
        Assert.Equal(sent, call.Args);
        // Each handle opened for the call has to be released again.
        Assert.Equal(world.Plugin.Opened, world.Plugin.Released);
    }

    [Fact]
    public void ResultsComeBackTypedAndInstallLogsThePath()
    {
        // isMoviePlaying gets no answer on purpose of the check below: a missing answer must come
        // back to the script as false and not as nil.
        world.Plugin.Answer(Napi, "getDiskFreeSizeMB", 2048).Answer(Napi, "hasNotch", true).Answer(Napi, "installApp", true);
        world.Run("""
            disk = NativeExtension.TryCall("GetDiskFreeSizeMB")
            notch = NativeExtension.TryCall("HasNotch")
            movie = NativeExtension.TryCall("IsMoviePlaying")
            installed = NativeExtension.TryCall("InstallAPK", {"/sd/a.apk"})
            """);

        Assert.Empty(world.Errors);
        Assert.Equal(2048, world.Global<int>("disk"));
        Assert.True(world.Global<bool>("notch"));
        Assert.False(world.Global<bool>("movie")); // the plugin gave no answer
        Assert.True(world.Global<bool>("installed"));
        // The path follows the text directly, with no separator.
        Assert.True(Log.Memory.Contains("Start Install APK/sd/a.apk"));
    }

    /// <summary>
    /// Names are matched with case, so "getdeviceid" is as unknown as "NoSuchCall".
    /// GetMacByNetworkInterface does give a value, but gets it without the plugin.
    /// </summary>
    [Fact]
    public void UnlistedNamesAnswerNilAndCallNothing()
    {
        world.Run("""
            a = NativeExtension.TryCall("NoSuchCall", {"x"})
            b = NativeExtension.TryCall("getdeviceid")
            mac = NativeExtension.TryCall("GetMacByNetworkInterface")
            """);

        Assert.Empty(world.Errors);
        Assert.Null(world.Global<object>("a"));
        Assert.Null(world.Global<object>("b"));
        // The address depends on the machine running the test, so it is compared with a direct
        // call and not with a fixed text.
        Assert.Equal(NativeExtension.instance.GetMacByNetworkInterface(), world.Global<string>("mac"));
        Assert.Empty(world.Plugin.Calls);
    }

    /// <summary>
    /// Each row holds a Lua call and the text its error must contain. A nil inside the table counts
    /// as missing, just like an argument past its end, and argument numbers start at 1 as in Lua.
    /// </summary>
    public static TheoryData<string, string> BadArguments => new()
    {
        { """NativeExtension.TryCall("GetMetaDataValue", {})""", "TryCall GetMetaDataValue: argument 1 (key) is missing" },
        { """NativeExtension.TryCall("GetMetaDataValue", {5})""", "TryCall GetMetaDataValue: argument 1 (key) must be a string, got an integer" },
        { """NativeExtension.TryCall("PlayMovie", {"intro.mp4", "yes", false})""", "TryCall PlayMovie: argument 2 (canSkip) must be a boolean, got a string" },
        { """NativeExtension.TryCall("PlayMovie", {"intro.mp4", true})""", "TryCall PlayMovie: argument 3 (isPause) is missing" },
        { """NativeExtension.TryCall("JumpToApp", {"app://x", "ios://y"})""", "TryCall JumpToApp: argument 3 (weburl) is missing" },
        { """NativeExtension.TryCall("Login", {"not a function"})""", "TryCall Login: argument 1 (login) must be a function, got a string" },
        // Arguments that are not sent are still checked.
        { """NativeExtension.TryCall("JumpToApp", {"app://x", 5, "https://web"})""", "TryCall JumpToApp: argument 2 (iosuri) must be a string, got an integer" },
        { """NativeExtension.TryCall("JoinQQGroup", {true, "group-key"})""", "TryCall JoinQQGroup: argument 1 (groupUin) must be a string or an integer, got a boolean" },
        { """NativeExtension.TryCall("JoinQQGroup", {nil, "group-key"})""", "TryCall JoinQQGroup: argument 1 (groupUin) is missing" },
        { """NativeExtension.TryCall("PlayMovie", {"intro.mp4", true, "no"})""", "TryCall PlayMovie: argument 3 (isPause) must be a boolean, got a string" },
        { """NativeExtension.TryCall("Login", {function() end, {}})""", "TryCall Login: argument 2 (error) must be a function, got a table" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void BadArgumentsAreScriptErrorsAndCallNothing(string call, string error)
    {
        // pcall turns the script error into the globals ok and err; without it the error would not
        // be readable as a value here.
        world.Run($"ok, err = pcall(function() {call} end)");

        Assert.False(world.Global<bool>("ok"));
        Assert.Contains(error, world.Global<string>("err"));
        Assert.Empty(world.Plugin.Calls);
        // A valid PlayMovie pauses the audio, so the bad PlayMovie rows show that arguments are
        // checked before anything is changed.
        Assert.False(AudioListener.pause);
    }

    /// <summary>
    /// The text "throws" is a marker and not hex: the interface can then be listed normally and
    /// fails only when its address is read.
    /// </summary>
    private sealed class FakeInterface(NetworkInterfaceType type, string hex) : NetworkInterface
    {
        public override NetworkInterfaceType NetworkInterfaceType => type;

        public override PhysicalAddress GetPhysicalAddress() =>
            hex == "throws" ? throw new NetworkInformationException(19) : new PhysicalAddress(Convert.FromHexString(hex));
    }

    /// <summary>
    /// Six zero bytes are still an address of full length, so a check for an empty address alone
    /// would accept this interface; its type has to be checked too.
    /// </summary>
    private static FakeInterface Loopback => new(NetworkInterfaceType.Loopback, "000000000000");

    private static FakeInterface Ethernet => new(NetworkInterfaceType.Ethernet, "0A1B2C3D4E5F");

    /// <summary>
    /// Rows hold functions and not lists, so that fetching the interfaces can itself throw inside
    /// the tested method. In the last row the first interface fails on reading, which ends the
    /// search with "NULL" although a usable one follows.
    /// </summary>
    public static TheoryData<Func<IEnumerable<NetworkInterface>>, string> Interfaces => new()
    {
        { () => [Loopback, Ethernet], "0A1B2C3D4E5F" },
        { () => [new FakeInterface(NetworkInterfaceType.Tunnel, ""), Ethernet], "0A1B2C3D4E5F" }, // no hardware address
        { () => [Loopback], "NULL" },
        { () => [], "NULL" },
        { () => throw new NetworkInformationException(13), "NULL" },
        { () => [new FakeInterface(NetworkInterfaceType.Ethernet, "throws"), Ethernet], "NULL" },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void TheMacAddressIsThatOfTheFirstInterfaceWithHardwareOtherThanLoopback(Func<IEnumerable<NetworkInterface>> list, string mac)
    {
        Assert.Equal(mac, NativeExtensionBase.FirstHardwareAddress(list));
    }

    [Fact]
    public void APluginExceptionReachesTheScriptAfterTheHandleIsReleased()
    {
        world.Plugin.Answer(Napi, "getImei", _ => throw new InvalidOperationException("no telephony"));
        world.Run("""ok, err = pcall(function() return NativeExtension.TryCall("GetImei") end)""");

        Assert.False(world.Global<bool>("ok"));
        Assert.Contains("no telephony", world.Global<string>("err"));
        // The counts show that the handle was released even though the call ended in an exception.
        Assert.Equal(1, world.Plugin.Opened);
        Assert.Equal(1, world.Plugin.Released);
    }

    /// <summary>
    /// The functions are optional: an empty table or no table at all is accepted without an error.
    /// The error function passed to Login is not called.
    /// </summary>
    [Fact]
    public void LoginCallsTheLoginFunctionAndLogoutItsFunction()
    {
        world.Run("""
            log = {}
            NativeExtension.TryCall("Login", {function() log[#log + 1] = "login" end, function() log[#log + 1] = "error" end})
            NativeExtension.TryCall("Login", {})
            NativeExtension.TryCall("Logout", {function() log[#log + 1] = "logout" end})
            NativeExtension.TryCall("Logout")
            """);

        Assert.Empty(world.Errors);
        Assert.Equal(new[] { "login", "logout" }, world.Global<string[]>("log"));
        Assert.Empty(world.Plugin.Calls);
    }

    [Fact]
    public void TwoInstanceCallsMakeOneReceiverThatSurvivesSceneChanges()
    {
        // rawequal skips any __eq metamethod, so a true result means that both reads gave the very
        // same Lua object.
        world.Run("a = NativeExtension.instance; b = NativeExtension.instance; same = rawequal(a, b)");

        Assert.True(world.Global<bool>("same"));
        var receivers = Ashgrove.Engine.EngineObject.FindObjectsOfType<NativeExtensionPlugin>();
        var receiver = Assert.Single(receivers);
        // Native messages find their object by this name, so renaming it would cut off the
        // callbacks sent to "Receiver".
        Assert.Equal("Receiver", receiver.gameObject.name);
        Assert.Same(SceneManager.PersistentScene, receiver.gameObject.scene);
    }

    [Fact]
    public void AMovieListenerCalledOnAnotherThreadFinishesOnTheMainThreadNextFrame()
    {
        Thread? pluginThread = null;
        // Stands in for a player that reports the end of the movie from its own thread, possibly
        // before PlayMovie has returned.
        world.Plugin.Answer(Napi, "playMovie", args =>
        {
            var listener = (NativeProxy)args[2]!;
            pluginThread = new Thread(() => listener.Invoke("callback", ["end"]));
            pluginThread.Start();
            return null;
        });
        // No managed thread has the id -1, so the later comparison fails if the finish message is
        // never logged.
        int finishThread = -1;
        Log.Written += (_, message) =>
        {
            if (message == "PlayMovieFinish") finishThread = Environment.CurrentManagedThreadId;
        };

        world.Run("""NativeExtension.TryCall("PlayMovie", {"intro.mp4", true, false})""");
        var call = Assert.Single(world.Plugin.Calls);
        Assert.Equal(new object?[] { "intro.mp4", true }, call.Args[..2]);
        Assert.Equal(NativeClassNames.EventListener, ((NativeProxy)call.Args[2]!).InterfaceName);
        // This holds even if the listener has already been called, because its work waits in the
        // queue until the next step.
        Assert.True(AudioListener.pause);
        // Without the join, the next check could pass merely because the plugin thread had not run
        // yet.
        pluginThread!.Join();

        Assert.False(Log.Memory.Contains("PlayMovieFinish")); // queued, not run on the plugin's thread
        world.Host.Step();
        Assert.True(Log.Memory.Contains("PlayMovieFinish"));
        Assert.Equal(EngineLoop.MainThreadId, finishThread);
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void TheQueueRunsActionsQueuedByARunningActionInTheSameDrain()
    {
        var order = new List<string>();
        var bridge = NativeExtension.instance;
        // The nested action is added while the queue is being drained. It goes to the end, behind
        // "second", and still runs in the same step.
        bridge.addCallbackFunc(() =>
        {
            order.Add("first");
            bridge.addCallbackFunc(() => order.Add("nested"));
        });
        // The exception is logged, and the actions queued behind it must still run.
        bridge.addCallbackFunc(() => throw new InvalidOperationException("broken action"));
        bridge.addCallbackFunc(() => order.Add("second"));

        world.Host.Step();

        Assert.Equal(new[] { "first", "second", "nested" }, order);
        Assert.Contains(world.Errors, e => e.Contains("broken action"));
    }

    [Fact]
    public void MessagesToTheReceiverArriveOnTheMainThread()
    {
        // Reading the instance creates the "Receiver" object that the messages below are addressed
        // to.
        _ = NativeExtension.instance;
        // Set by hand, as no movie is played here, so that the effect of PlayMovieFinish can be
        // seen.
        AudioListener.pause = true;
        var sender = new Thread(() =>
        {
            NativeMessenger.SendMessage("Receiver", "LoginCallback", "ok:42");
            NativeMessenger.SendMessage("Receiver", "ErrorCallback", "denied");
            NativeMessenger.SendMessage("Receiver", "PlayMovieFinish", "");
        });
        sender.Start();
        // Once the sender has ended, all three messages are waiting and a single step has to
        // deliver them.
        sender.Join();

        world.Host.Step();

        Assert.True(Log.Memory.Contains("LoginCallback ->ok:42"));
        Assert.True(Log.Memory.Contains("LoginCallback ->denied"));
        Assert.True(Log.Memory.Contains("PlayMovieFinish"));
        Assert.False(AudioListener.pause);
    }
}
