using Ashgrove.Engine;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Platform;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Publisher;

/// <summary>
/// Reward videos for the scripts: loads one video at a time from the SDK's mediation ad service,
/// shows it on request and reports to the script functions stored in its fields. Ad events come
/// from the SDK's handlers and as plugin messages to this object, on any thread; every script call
/// is queued under the queue's lock and run on the main thread at the next frame, or as soon as
/// the application regains focus after the full-screen video.
/// </summary>
public sealed class RewardAd : Behaviour
{
    public const int RewardAmount = 5;
    public const string RewardName = "金币";
    public const string MediaExtra = "media_extra";

    public string adUnitId = ChannelDefines.GetRewardAdID();
    public string adPlacement = "soldier";

    /// <summary>What a video says it pays; scripts set the game's own amount and the word in the player's language.</summary>
    public int rewardAmount = RewardAmount;
    public string rewardName = RewardName;

    public Action? onAdLoaded;
    public Action<int, string>? onAdFailedToLoad;
    public Action? onAdShow;
    public Action? onAdFailedToShow;
    public Action? onAdComplete;
    public Action<bool>? onAdClose;
    public Action? onEarnedReward;

    private IPublisherRewardVideoAd? ad_;
    private volatile bool adLoaded_;
    private volatile bool earnedReward_;
    private readonly List<Action> callbackQueue_ = new();
    private volatile bool noCallbackQueueToExecute_ = true;

    public bool IsLoaded() => ad_ != null && adLoaded_;

    public void Watch()
    {
        if (!IsLoaded()) return;
        ad_!.Show();
        Log.Info("RewardAd.Watch");
    }

    /// <summary>As <see cref="Watch"/>; the scene name is only logged.</summary>
    public void WatchWithScene(string sceneName)
    {
        if (!IsLoaded()) return;
        ad_!.Show();
        Log.Info($"RewardAd.WatchWithScene {sceneName}");
    }

    public void CreateAndLoadRewardedAd()
    {
        DisposeAds();
        earnedReward_ = false;
        StartLoad();
        Log.Info("RewardAd.CreateAndLoadRewardedAd Kestrane");
    }

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(adUnitId)) CreateAndLoadRewardedAd();
    }

    protected override void Update()
    {
        if (!noCallbackQueueToExecute_) DrainQueue();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && !noCallbackQueueToExecute_) DrainQueue();
    }

    protected override void OnDestroy() => DisposeAds();

    // Plugin messages, one string each, sent to this component's object.

    public void ADRewardLoadSuccess(string msg)
    {
        Log.Info("ADRewardLoadSuccess");
        adLoaded_ = true;
        Queue(() => onAdLoaded);
    }

    public void ADRewardLoadFaild(string msg)
    {
        if (!TryParseLoadFailure(msg, out int code, out string message))
        {
            Log.Error($"ADRewardLoadFaild: expected an integer code, '_' and a message, got '{msg}'");
            return;
        }
        QueueLoadFailure(code, message);
    }

    public void ADRewardOnReward(string msg)
    {
        Log.Info("ADRewardOnReward");
        earnedReward_ = true;
        QueueClose();
    }

    public void ADRewardOnShow(string msg)
    {
        Log.Info("ADRewardOnShow");
        QueueClose();
    }

    public void ADRewardOnComplete(string msg)
    {
        Log.Info("ADRewardOnComplete");
        QueueClose();
    }

    public void ADRewardOnClose(string msg)
    {
        Log.Info("ADRewardOnClose");
        QueueClose();
    }

    public void ADRewardOnError(string msg) => Queue(() => onAdFailedToShow);

    public void ADRewardOnSkip(string msg) => Queue(() => onAdFailedToShow);

    public void ADRewardOnClick(string msg)
    {
    }

    public void ADRewardOnStart(string msg)
    {
    }

    public void ADRewardOnPageOpen(string msg)
    {
    }

    public void ADRewardOnPageClose(string msg)
    {
    }

    public void RealNameVerifiedSuccess(string msg) => SDKAccount.RealNameVerifiedSuccess(msg);

    public void RealNameVerifiedFail(string msg) => SDKAccount.RealNameVerifiedFail(msg);

    /// <summary>"3_no fill" gives 3 and "no fill"; only the piece before a second "_" is the message.</summary>
    public static bool TryParseLoadFailure(string? text, out int code, out string message)
    {
        code = 0;
        message = "";
        if (text == null) return false;
        var pieces = text.Split('_');
        if (pieces.Length < 2) return false;
        if (!int.TryParse(pieces[0], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out code))
            return false;
        message = pieces[1];
        return true;
    }

    private void StartLoad()
    {
        var ads = PublisherServices.Sdk?.Ads;
        if (ads == null)
        {
            Log.Warning("RewardAd: no publisher SDK installed, nothing to load");
            return;
        }
        var ad = ads.CreateRewardVideoAd();
        ad_ = ad;
        var request = new PublisherRewardRequest(adUnitId ?? "", adUnitId ?? "", 1, false, PhoneUtility.DeviceUDID(), rewardAmount, rewardName ?? "", MediaExtra);
        ad.Load(request, new PublisherRewardLoadHandlers
        {
            OnError = (code, message) =>
            {
                adLoaded_ = false;
                Log.Info("OnRewardVideoAdError-- code : " + code + "--message : " + message);
                DisposeAds();
                QueueLoadFailure(code, message);
            },
            OnLoaded = () =>
            {
                adLoaded_ = true;
                RegisterRewardVideoAdInteractionListener();
                Log.Info("OnRewardAdLoaded");
            },
            OnCached = () => { },
        });
    }

    private void RegisterRewardVideoAdInteractionListener()
    {
        var ad = ad_;
        if (ad == null)
        {
            Log.Info("RegisterRewardVideoAdInteractionListener Error : ad_ is null");
            return;
        }
        Log.Info("RegisterRewardVideoAdInteractionListener");
        ad.SetInteractionHandlers(new PublisherRewardInteractionHandlers
        {
            OnShow = () =>
            {
                Log.Info("rewardVideoAd show");
                Queue(() => onAdShow);
            },
            OnClose = () =>
            {
                Log.Info("rewardVideoAd close");
                Queue(() => onAdFailedToShow);
            },
            OnVideoError = () =>
            {
                Log.Error("rewardVideoAd error");
                Queue(() => onAdFailedToShow);
                DisposeAds();
            },
            OnRewardVerify = (verified, amount, name) =>
            {
                // The queued call reads the flag when it runs, so it sees the value set just after.
                QueueClose();
                earnedReward_ = verified;
                Log.Info("onRewardVerify");
                DisposeAds();
            },
            OnClick = () => Log.Info("Android_onRewardClick"),
            OnSkippedVideo = () =>
            {
                Log.Info("Android_onSkippedVideo");
                DisposeAds();
            },
            OnVideoComplete = () =>
            {
                Log.Info("Android_onVideoComplete");
                Queue(() => onAdComplete);
            },
        });
    }

    private void DisposeAds()
    {
        Log.Info("disposeAds");
        var ad = Interlocked.Exchange(ref ad_, null);
        ad?.Dispose();
        adLoaded_ = false;
    }

    private void QueueClose()
    {
        if (onAdClose == null) return;
        Enqueue(() => onAdClose?.Invoke(earnedReward_));
    }

    private void QueueLoadFailure(int code, string message)
    {
        if (onAdFailedToLoad == null) return;
        Enqueue(() => onAdFailedToLoad?.Invoke(code, message));
    }

    // Nothing is queued for a function that is not set now; the queued call reads the field again.
    private void Queue(Func<Action?> field)
    {
        if (field() == null) return;
        Enqueue(() => field()?.Invoke());
    }

    private void Enqueue(Action action)
    {
        lock (callbackQueue_)
        {
            callbackQueue_.Add(action);
            noCallbackQueueToExecute_ = false;
        }
    }

    // Runs what is queued, including what the actions queue themselves (the lock is re-entrant).
    private void DrainQueue()
    {
        lock (callbackQueue_)
        {
            for (int i = 0; i < callbackQueue_.Count; i++)
            {
                try
                {
                    callbackQueue_[i]();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            callbackQueue_.Clear();
            noCallbackQueueToExecute_ = true;
        }
    }
}
