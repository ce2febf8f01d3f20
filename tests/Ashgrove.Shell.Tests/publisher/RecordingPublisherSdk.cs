/*
 * Records the calls made through the publisher SDK roles and holds on to the callbacks passed with
 * many of them, so that a test decides when and from which thread an answer comes. One object
 * implements the SDK and its roles, so calls to different roles land in a single list whose order
 * can be checked. A method typically records its name first and then stores its handlers; nothing
 * is answered until the test invokes what was stored. Reward videos are separate objects that
 * write back into the same list.
 */
using Ashgrove.Shell.Engine;

namespace Ashgrove.Shell.Tests.Publisher;

/// <summary>
/// A publisher SDK that records every call in order ("Role.Operation args") and keeps the
/// handlers it was given, so that a test can answer as the SDK would, from any thread.
/// </summary>
internal sealed class RecordingPublisherSdk : IPublisherSdk, IPublisherSdkCore, IPublisherRealName, IPublisherEventLog,
    IPublisherGameReport, IPublisherAccount, IPublisherDeviceInfo, IPublisherAds, IPublisherAgreements, IPublisherMainThread
{
    /// <summary>
    /// Guards the call list and additions to the list of ads, because tests may drive the SDK from
    /// threads of their own.
    /// </summary>
    private readonly object gate = new();
    private readonly List<string> calls = new();

    /// <summary>
    /// Returns a copy made under the lock, so a test can enumerate it while another thread is still
    /// recording.
    /// </summary>
    public List<string> Calls
    {
        get { lock (gate) return calls.ToList(); }
    }

    /// <summary>
    /// Fill this before the code under test asks for a value; a key that is missing here yields the
    /// caller's own default.
    /// </summary>
    public Dictionary<string, string> AbValues { get; } = new();

    public List<RecordingRewardVideoAd> Ads { get; } = new();

    public Action<PublisherSdkInitInfo>? InitSuccess { get; private set; }

    public Action<int, string>? InitFailure { get; private set; }

    public (Action<bool, bool> Success, Action<int, string> Failure)? DeviceCheck { get; private set; }

    /// <summary>
    /// The role properties are explicit because the public Ads property is already the list of
    /// created videos; through IPublisherSdk the same name gives the role instead.
    /// </summary>
    IPublisherSdkCore IPublisherSdk.Core => this;
    IPublisherRealName IPublisherSdk.RealName => this;
    IPublisherEventLog IPublisherSdk.EventLog => this;
    IPublisherGameReport IPublisherSdk.GameReport => this;
    IPublisherAccount IPublisherSdk.Account => this;
    IPublisherDeviceInfo IPublisherSdk.DeviceInfo => this;
    IPublisherAds IPublisherSdk.Ads => this;
    IPublisherAgreements IPublisherSdk.Agreements => this;
    IPublisherMainThread IPublisherSdk.MainThread => this;

    public Action<PublisherPlayTimeResult>? PlayTimeHandler { get; set; }

    public Action<bool>? GlobalSuccessHandler { get; set; }

    public Action<int, string>? GlobalFailHandler { get; set; }

    public event Action<PublisherUser, int>? LoginSucceeded;

    public event Action<int, string, int>? LoginFailed;

    public void Record(string call)
    {
        lock (gate) calls.Add(call);
    }

    public void Init(Action<PublisherSdkInitInfo> onSuccess, Action<int, string> onFailure)
    {
        Record("Core.Init");
        // Stored, not called: initialisation stays pending until the test invokes one of the two
        // handlers.
        InitSuccess = onSuccess;
        InitFailure = onFailure;
    }

    public void StartVerification() => Record("RealName.StartVerification");

    public void GetDeviceRealNameVerifiedInfo(Action<bool, bool> onSuccess, Action<int, string> onFailure)
    {
        Record("RealName.GetDeviceRealNameVerifiedInfo");
        // Both handlers are replaced together, so after a second check only the newest pair can be
        // answered through this property.
        DeviceCheck = (onSuccess, onFailure);
    }

    public void Flush() => Record("EventLog.Flush");

    public void SetUserUniqueId(string userId) => Record($"EventLog.SetUserUniqueId {userId}");

    public void Send(string name, string json) => Record($"EventLog.Send {name} {json}");

    public string GetAbConfig(string key, string defaultValue)
    {
        Record($"EventLog.GetAbConfig {key} {defaultValue}");
        return AbValues.GetValueOrDefault(key, defaultValue);
    }

    public void Purchase(string contentType, string contentName, string contentId, int contentCount, string paymentChannel, string currency, bool isSuccess, int currencyAmount) =>
        Record($"GameReport.Purchase {contentType}|{contentName}|{contentId}|{contentCount}|{paymentChannel}|{currency}|{isSuccess}|{currencyAmount}");

    public PublisherUser? User { get; set; }

    public (Action<PublisherUser> Success, Action<int, string> Failure)? Signing { get; private set; }

    public Action? SigningOut { get; private set; }

    public void Login(PublisherLoginType type, Action<PublisherUser> onSuccess, Action<int, string> onFailure)
    {
        Record($"Account.Login {type}");
        // A later sign-in overwrites this pair; read it before starting another if the first still
        // has to be answered.
        Signing = (onSuccess, onFailure);
    }

    public void Logout(Action onDone)
    {
        Record("Account.Logout");
        SigningOut = onDone;
    }

    /// <summary>
    /// This query and the two calls after it record only their name and drop their handlers, so a
    /// test cannot answer them.
    /// </summary>
    public void QueryAccountInfo(Action<IReadOnlyDictionary<string, object?>> onSuccess, Action<int, string> onFailure) => Record("Account.QueryAccountInfo");

    public void CloseAccount(Action<string> onSuccess, Action<int, string> onFailure) => Record("Account.CloseAccount");

    public void Unbind(Action<PublisherUser> onSuccess, Action<int, string> onFailure) => Record("Account.Unbind");

    /// <summary>
    /// Runs the subscribers synchronously on the calling thread, and does nothing when there are
    /// none.
    /// </summary>
    public void RaiseLogin(PublisherUser user, int mode) => LoginSucceeded?.Invoke(user, mode);

    public void RaiseLoginFailure(int code, string message, int mode) => LoginFailed?.Invoke(code, message, mode);

    public void QueryPrivacyInfo(Action<IReadOnlyDictionary<string, object?>> onSuccess, Action<int, string> onFailure) => Record("DeviceInfo.QueryPrivacyInfo");

    public void CloseCollection(Action<string> onSuccess, Action<int, string> onFailure) => Record("DeviceInfo.CloseCollection");

    public IPublisherRewardVideoAd CreateRewardVideoAd()
    {
        Record("Ads.CreateRewardVideoAd");
        var ad = new RecordingRewardVideoAd(this);
        lock (gate) Ads.Add(ad);
        return ad;
    }

    public void BlockPersonalizedAds(bool block) => Record($"Ads.BlockPersonalizedAds {block}");

    public void OpenUserAgreement() => Record("Agreements.OpenUserAgreement");

    public void OpenPrivacyPolicy() => Record("Agreements.OpenPrivacyPolicy");

    public void OpenIdentityAgreement() => Record("Agreements.OpenIdentityAgreement");

    /// <summary>
    /// Goes to the real engine loop and is not recorded, so posted work runs when the engine runs
    /// it and leaves no entry in Calls.
    /// </summary>
    public void Post(Action action) => Ashgrove.Engine.EngineLoop.Post(action);
}
