/*
 * Checks the reward-ad component from both sides that can drive it: the SDK handlers held by the
 * recording SDK, and the text messages a native plugin sends to the game object. Events from
 * either side are queued, and the script functions run later, in a frame step or when focus
 * returns. The nested world builds a started component whose functions append short texts to one
 * list, so a test fires events, lets the queue run and compares that list. Several tests check the
 * list before the queue runs, to show that nothing is called directly.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Platform;
using Ashgrove.Shell.Publisher;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Tests.Publisher;

public class RewardAdTests
{
    /// <summary>A started reward-ad component whose script functions record their calls in order.</summary>
    private sealed class AdWorld : IDisposable
    {
        /// <summary>
        /// World and Got are set by property initialisers, which run before this body, so the
        /// engine world exists when the game object is created.
        /// </summary>
        public AdWorld(string adUnitId = "123456789")
        {
            var go = new GameObject("AdHolder");
            Ad = go.AddComponent<RewardAd>();
            // Must be set before the step below, since Start takes the slot id from here and an
            // empty one creates no ad.
            Ad.adUnitId = adUnitId;
            Ad.onAdLoaded = () => Got.Add("loaded");
            Ad.onAdFailedToLoad = (code, message) => Got.Add($"failedToLoad {code} {message}");
            Ad.onAdShow = () => Got.Add("show");
            Ad.onAdFailedToShow = () => Got.Add("failedToShow");
            Ad.onAdComplete = () => Got.Add("complete");
            Ad.onAdClose = earned => Got.Add($"close {earned}");
            Host.Step(); // Start loads
        }

        public PublisherWorld World { get; } = new();

        public HeadlessHost Host => World.Host;

        public RewardAd Ad { get; }

        public List<string> Got { get; } = new();

        /// <summary>
        /// The newest ad, so after a reload this means the second one. It throws while no ad has
        /// been created, which is why the empty-slot test reads the list itself.
        /// </summary>
        public RecordingRewardVideoAd Sdk => World.Sdk.Ads[^1];

        /// <summary>
        /// Plays a whole successful load, loaded first and then cached. Tests use the interaction
        /// handlers straight after this, without a frame in between.
        /// </summary>
        public void Loaded()
        {
            Sdk.LoadHandlers!.OnLoaded();
            Sdk.LoadHandlers.OnCached();
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void StartLoadsWithTheRequestRecord()
    {
        using var w = new AdWorld("987654321");

        var request = w.Sdk.Request!;
        // The slot id is expected in both id fields. The 5 and the word after it are the
        // component's own amount and name, as nothing was set on it here.
        Assert.Equal(new PublisherRewardRequest("987654321", "987654321", 1, false, PhoneUtility.DeviceUDID(), 5, "金币", "media_extra"), request);
        Assert.True(Log.Memory.Contains("RewardAd.CreateAndLoadRewardedAd Kestrane"));
        Assert.Equal("soldier", w.Ad.adPlacement);
    }

    [Fact]
    public void ALoadCarriesTheAmountAndWordTheScriptsSet()
    {
        using var w = new AdWorld();
        w.Ad.rewardAmount = 50;
        w.Ad.rewardName = "coins";

        // Start has already sent a request with the default amount and name, so a second load is
        // needed for the new values to be seen.
        w.Ad.CreateAndLoadRewardedAd();

        Assert.Equal((50, "coins"), (w.Sdk.Request!.RewardAmount, w.Sdk.Request.RewardName));
    }

    [Fact]
    public void TheSlotIdOfTheBuildIsTheDefault()
    {
        using var world = new PublisherWorld();
        // No frame is stepped, so the id checked here is the one the component holds before Start
        // runs.
        var ad = new GameObject("A").AddComponent<RewardAd>();
        Assert.Matches("^[0-9]{9}$", ad.adUnitId);
        Assert.Equal(ChannelDefines.GetRewardAdID(), ad.adUnitId);
    }

    [Fact]
    public void AnSdkLoadMakesTheAdLoadedWithoutCallingOnAdLoaded()
    {
        using var w = new AdWorld();
        Assert.False(w.Ad.IsLoaded());
        w.Loaded();
        w.Host.Step();

        Assert.True(w.Ad.IsLoaded());
        Assert.NotNull(w.Sdk.Interaction);
        // The SDK path changes the state and writes the log but leaves onAdLoaded alone; only the
        // plugin message ADRewardLoadSuccess is shown to queue it.
        Assert.Empty(w.Got);
        Assert.True(Log.Memory.Contains("OnRewardAdLoaded"));
    }

    [Fact]
    public void AVerifiedVideoClosesWithTheRewardAndDropsTheAd()
    {
        using var w = new AdWorld();
        w.Loaded();
        w.Ad.Watch();
        // Held in a local so that the checks after the close are about this very ad, whatever the
        // component does next.
        var ad = w.Sdk;
        var i = ad.Interaction!;
        i.OnShow();
        i.OnVideoComplete();
        // The verified reward alone brings about the close: OnClose is never fired here, yet
        // "close True" is expected and the ad is disposed.
        i.OnRewardVerify(true, 5, "金币");
        Assert.Empty(w.Got); // queued, not yet run
        w.Host.Step();

        Assert.Equal(1, ad.Shows);
        Assert.Equal(new[] { "show", "complete", "close True" }, w.Got);
        Assert.True(ad.Disposed);
        Assert.False(w.Ad.IsLoaded());
        Assert.True(Log.Memory.Contains("RewardAd.Watch"));
    }

    [Fact]
    public void APlainCloseOnlyReportsAFailureToShowAndKeepsTheAd()
    {
        using var w = new AdWorld();
        w.Loaded();
        w.Ad.Watch();
        // With no verified reward before it, the SDK's close gives "failedToShow" rather than
        // "close False", and the ad stays loaded.
        w.Sdk.Interaction!.OnClose();
        w.Host.Step();

        Assert.Equal(new[] { "failedToShow" }, w.Got);
        Assert.True(w.Ad.IsLoaded());
        Assert.False(w.Sdk.Disposed);
    }

    [Theory]
    [InlineData("error", "failedToShow")]
    [InlineData("skip", "")]
    public void AVideoErrorOrSkipDropsTheAd(string what, string expected)
    {
        using var w = new AdWorld();
        w.Loaded();
        var i = w.Sdk.Interaction!;
        if (what == "error") i.OnVideoError();
        else i.OnSkippedVideo();
        w.Host.Step();

        Assert.Equal(expected == "" ? Array.Empty<string>() : [expected], w.Got);
        Assert.True(w.Sdk.Disposed);
        Assert.False(w.Ad.IsLoaded());
    }

    [Fact]
    public void WatchWithoutALoadedAdDoesNothing()
    {
        using var w = new AdWorld();
        w.Ad.Watch();
        // Both ways of watching are tried while the load is unanswered; neither may reach the
        // SDK's Show.
        w.Ad.WatchWithScene("shop");
        w.Host.Step();

        Assert.Equal(0, w.Sdk.Shows);
        Assert.Empty(w.Got);
    }

    [Fact]
    public void ALoadErrorReportsTheCodeAndLeavesNoAd()
    {
        using var w = new AdWorld();
        // The code and the text reach the script function unchanged, so 20001 and "no fill" become
        // "failedToLoad 20001 no fill".
        w.Sdk.LoadHandlers!.OnError(20001, "no fill");
        w.Host.Step();

        Assert.Equal(new[] { "failedToLoad 20001 no fill" }, w.Got);
        Assert.True(w.Sdk.Disposed);
        Assert.False(w.Ad.IsLoaded());
        Assert.True(Log.Memory.Contains("OnRewardVideoAdError-- code : 20001--message : no fill"));
    }

    [Fact]
    public void ReloadingDropsTheHeldAdAndTheEarnedReward()
    {
        using var w = new AdWorld();
        var first = w.Sdk;
        // Queues a close and marks the reward as earned. The queued call reads that mark only when
        // it runs, so the reload on the next line turns what would have been "close True" into
        // "close False".
        w.Ad.ADRewardOnReward("");
        w.Ad.CreateAndLoadRewardedAd();
        w.Ad.ADRewardOnClose("");
        w.Host.Step();

        Assert.True(first.Disposed);
        Assert.NotSame(first, w.Sdk);
        // Both closes run after the reload reset the reward.
        Assert.Equal(new[] { "close False", "close False" }, w.Got);
    }

    [Fact]
    public void AnEmptySlotLoadsNothingUntilTheScriptsAsk()
    {
        using var w = new AdWorld(adUnitId: "");
        // Looks at the SDK's list directly, because the Sdk shortcut would index into an empty
        // list.
        Assert.Empty(w.World.Sdk.Ads);

        w.Ad.adUnitId = "111222333";
        w.Ad.CreateAndLoadRewardedAd();
        Assert.Equal("111222333", w.Sdk.Request!.AndroidAdId);
    }

    [Theory]
    [InlineData("ADRewardLoadSuccess", "loaded")]
    [InlineData("ADRewardOnShow", "close False")]
    [InlineData("ADRewardOnComplete", "close False")]
    [InlineData("ADRewardOnClose", "close False")]
    [InlineData("ADRewardOnReward", "close True")]
    [InlineData("ADRewardOnError", "failedToShow")]
    [InlineData("ADRewardOnSkip", "failedToShow")]
    [InlineData("ADRewardOnClick", "")]
    [InlineData("ADRewardOnStart", "")]
    [InlineData("ADRewardOnPageOpen", "")]
    [InlineData("ADRewardOnPageClose", "")]
    public void PluginMessagesSentToTheObjectQueueTheirScriptCalls(string message, string expected)
    {
        using var w = new AdWorld();
        NativeMessenger.SendMessage("AdHolder", message, "");
        w.Host.Step(2); // delivered in the next frame, run at the one after at the latest

        Assert.Equal(expected == "" ? Array.Empty<string>() : [expected], w.Got);
        // The plugin message marks the ad as loaded by itself; no SDK load handler was fired in
        // this test.
        if (message == "ADRewardLoadSuccess") Assert.True(w.Ad.IsLoaded());
    }

    [Theory]
    [InlineData("3_msg", 3, "msg")]
    [InlineData("3_msg_x", 3, "msg")]
    [InlineData("-1_timeout", -1, "timeout")]
    public void LoadFailureTextsGiveTheCodeAndTheFirstPieceOfTheMessage(string text, int code, string message)
    {
        using var w = new AdWorld();
        w.Ad.ADRewardLoadFaild(text);
        w.Host.Step();

        Assert.Equal(new[] { $"failedToLoad {code} {message}" }, w.Got);
    }

    [Theory]
    [InlineData("no code")]
    [InlineData("x_msg")]
    [InlineData("42")]
    [InlineData("")]
    public void MalformedLoadFailureTextsAreRejected(string text)
    {
        using var w = new AdWorld();
        w.Ad.ADRewardLoadFaild(text);
        w.Host.Step();

        Assert.Empty(w.Got);
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("ADRewardLoadFaild:", StringComparison.Ordinal));
    }

    [Fact]
    public void RealNameMessagesArePassedToTheAccountTable()
    {
        using var w = new AdWorld();
        w.World.Run("""
            got = {}
            SDKAccount.Init({ on_real_name_verified_callback = function(self, ok, msg) got[#got + 1] = tostring(ok) .. ":" .. msg end })
            """);
        // These two bypass the queue: the Lua table is read below without a frame step and already
        // holds both results.
        w.Ad.RealNameVerifiedSuccess("adult");
        w.Ad.RealNameVerifiedFail("cancelled");

        using var got = w.World.Global<Ashgrove.Lua.LuaTable>("got");
        Assert.Equal("true:adult", got.RawGet<string>(1));
        Assert.Equal("false:cancelled", got.RawGet<string>(2));
    }

    [Fact]
    public void EventsFromTheBackgroundRunInArrivalOrderWhenFocusReturns()
    {
        using var w = new AdWorld();
        w.Loaded();
        var i = w.Sdk.Interaction!;
        // Fires the events off the main thread. Join makes sure all three are queued before the
        // list is checked, so the empty list proves that they wait.
        var sdkThread = new Thread(() =>
        {
            i.OnShow();
            i.OnVideoComplete();
            i.OnRewardVerify(true, 5, "金币");
        });
        sdkThread.Start();
        sdkThread.Join();
        Assert.Empty(w.Got);

        // Regaining focus runs the queue without a frame step, so events that came in while the
        // game was in the background are not held until the next frame.
        EngineLoop.SendFocus(true);

        Assert.Equal(new[] { "show", "complete", "close True" }, w.Got);
    }

    [Fact]
    public void AFunctionClearedBeforeTheQueueRunsIsSkippedAndOneUnsetWhenTheEventCameIsNeverQueued()
    {
        using var w = new AdWorld();
        // The function is set when this event is queued and cleared before the queue runs, so it
        // has to be looked up again at run time and skipped.
        w.Ad.ADRewardOnError("");
        w.Ad.onAdFailedToShow = null;
        w.Ad.onAdClose = null;
        // No close function is set at this moment, so nothing is queued, and the one assigned on
        // the next line must not be called for this earlier event.
        w.Ad.ADRewardOnClose("");
        w.Ad.onAdClose = earned => w.Got.Add("late close");
        w.Host.Step();

        Assert.Empty(w.Got);
    }

    [Fact]
    public void CallsQueuedWhileTheQueueRunsRunInTheSamePass()
    {
        using var w = new AdWorld();
        w.Ad.onAdShow = () =>
        {
            w.Got.Add("show");
            // Adds to the queue while the queue is being run. One SendFocus has to deliver both
            // calls, so the pass must go on until the queue is empty and not stop at its starting
            // length.
            w.Ad.ADRewardOnClose("");
        };
        w.Loaded();
        w.Sdk.Interaction!.OnShow();
        EngineLoop.SendFocus(true);

        Assert.Equal(new[] { "show", "close False" }, w.Got);
    }

    [Fact]
    public void DestroyingTheComponentDropsTheAd()
    {
        using var w = new AdWorld();
        EngineObject.Destroy(w.Ad.gameObject);
        // The ad is checked after a frame, which gives the destruction time to take effect.
        w.Host.Step();

        Assert.True(w.Sdk.Disposed);
    }

    [Fact]
    public void ScriptsSetTheFunctionsAndDriveTheAd()
    {
        using var w = new AdWorld();
        w.Loaded();
        // Replaces the C# close function with a Lua one and clears the show function, so OnShow
        // below must add nothing. Reading onAdClose back shows that a script can see the function
        // it set.
        w.World.Run("""
            local ad = GameObject.Find("AdHolder"):GetComponent(RewardAd)
            got = {}
            ad.onAdClose = function(earned) got[#got + 1] = "close " .. tostring(earned) end
            ad.onAdShow = nil
            loaded = ad:IsLoaded()
            ad:WatchWithScene("shop")
            same = ad.onAdClose ~= nil
            """);
        w.Sdk.Interaction!.OnShow();
        w.Sdk.Interaction.OnRewardVerify(true, 5, "金币");
        w.Host.Step();

        Assert.True(w.World.Global<bool>("loaded"));
        Assert.True(w.World.Global<bool>("same"));
        Assert.Equal(1, w.Sdk.Shows);
        Assert.True(Log.Memory.Contains("RewardAd.WatchWithScene shop"));
        using var got = w.World.Global<Ashgrove.Lua.LuaTable>("got");
        // One entry only: the cleared show function left no trace, and the reward produced a
        // single close.
        Assert.Equal(1, got.RawLength);
        Assert.Equal("close true", got.RawGet<string>(1));
        Assert.Empty(w.World.Errors);
    }
}
