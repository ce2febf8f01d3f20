/*
 * Serves several publisher roles from one object, so calls made through Account, DeviceInfo, Ads
 * and Agreements land in a single list in the order they happened. Nothing here answers by itself:
 * a query or request stores its handlers, and the test invokes Success or Failure when it wants
 * the answer to arrive. Login results take another route, through the two events that the Raise
 * methods fire. Roles outside this set throw as soon as their property is read.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Shell.Tests.Privacy;

/// <summary>
/// The publisher SDK roles the privacy center uses: records every call, keeps the answer
/// handlers so that a test can answer later, and posts to the main thread through the engine.
/// </summary>
internal sealed class PrivacySdk : IPublisherSdk, IPublisherAccount, IPublisherDeviceInfo, IPublisherAds, IPublisherAgreements, IPublisherMainThread
{
    /// <summary>
    /// Entries have the form "Role.Method" with any argument after a space; tests compare these
    /// strings exactly, and a bool is written as True or False.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// One pair per query in call order, so a test can leave several queries open and answer them
    /// by index in any order.
    /// </summary>
    public List<(Action<IReadOnlyDictionary<string, object?>> Success, Action<int, string> Failure)> DeviceQueries { get; } = new();

    public List<(Action<IReadOnlyDictionary<string, object?>> Success, Action<int, string> Failure)> AccountQueries { get; } = new();

    /// <summary>
    /// Null until CloseAccount is called; a further call replaces the handlers, so only the latest
    /// request can be answered.
    /// </summary>
    public (Action<string> Success, Action<int, string> Failure)? Closing { get; private set; }

    public (Action<PublisherUser> Success, Action<int, string> Failure)? Unbinding { get; private set; }

    /// <summary>
    /// Sums the subscribers of both events, so an object listening to success and failure counts as
    /// two. An event without subscribers is null, hence the fallback to 0; a count back at 0 shows
    /// that listeners were removed.
    /// </summary>
    public int LoginListeners => (LoginSucceeded?.GetInvocationList().Length ?? 0) + (LoginFailed?.GetInvocationList().Length ?? 0);

    public IPublisherSdkCore Core => throw new NotSupportedException("the privacy center does not start the SDK");
    public IPublisherRealName RealName => throw new NotSupportedException("the privacy center does not verify names");
    public IPublisherEventLog EventLog => throw new NotSupportedException("the privacy center sends no events");
    public IPublisherGameReport GameReport => throw new NotSupportedException("the privacy center reports no purchases");
    public IPublisherAccount Account => this;
    public IPublisherDeviceInfo DeviceInfo => this;
    public IPublisherAds Ads => this;
    public IPublisherAgreements Agreements => this;
    public IPublisherMainThread MainThread => this;

    public event Action<PublisherUser, int>? LoginSucceeded;

    public event Action<int, string, int>? LoginFailed;

    /// <summary>
    /// Runs the subscribers synchronously, in the caller's own stack, and does nothing when there
    /// are none.
    /// </summary>
    public void RaiseLogin(PublisherUser user, int mode) => LoginSucceeded?.Invoke(user, mode);

    public void RaiseLoginFailure(int code, string message, int mode) => LoginFailed?.Invoke(code, message, mode);

    public PublisherUser? User => null;

    /// <summary>
    /// The two handlers are not kept, so a test reports the outcome with RaiseLogin or
    /// RaiseLoginFailure.
    /// </summary>
    public void Login(PublisherLoginType type, Action<PublisherUser> onSuccess, Action<int, string> onFailure) => Calls.Add($"Account.Login {type}");

    public void Logout(Action onDone) => Calls.Add("Account.Logout");

    public void QueryAccountInfo(Action<IReadOnlyDictionary<string, object?>> onSuccess, Action<int, string> onFailure)
    {
        Calls.Add("Account.QueryAccountInfo");
        AccountQueries.Add((onSuccess, onFailure));
    }

    public void CloseAccount(Action<string> onSuccess, Action<int, string> onFailure)
    {
        Calls.Add("Account.CloseAccount");
        Closing = (onSuccess, onFailure);
    }

    public void Unbind(Action<PublisherUser> onSuccess, Action<int, string> onFailure)
    {
        Calls.Add("Account.Unbind");
        Unbinding = (onSuccess, onFailure);
    }

    public void QueryPrivacyInfo(Action<IReadOnlyDictionary<string, object?>> onSuccess, Action<int, string> onFailure)
    {
        Calls.Add("DeviceInfo.QueryPrivacyInfo");
        DeviceQueries.Add((onSuccess, onFailure));
    }

    /// <summary>
    /// Only the call is recorded; neither handler is ever invoked.
    /// </summary>
    public void CloseCollection(Action<string> onSuccess, Action<int, string> onFailure) => Calls.Add("DeviceInfo.CloseCollection");

    public IPublisherRewardVideoAd CreateRewardVideoAd() => throw new NotSupportedException("the privacy center shows no ads");

    public void BlockPersonalizedAds(bool block) => Calls.Add($"Ads.BlockPersonalizedAds {block}");

    public void OpenUserAgreement() => Calls.Add("Agreements.OpenUserAgreement");

    public void OpenPrivacyPolicy() => Calls.Add("Agreements.OpenPrivacyPolicy");

    public void OpenIdentityAgreement() => Calls.Add("Agreements.OpenIdentityAgreement");

    /// <summary>
    /// Not entered in Calls; the action goes to the engine loop, as opposed to being run here.
    /// </summary>
    public void Post(Action action) => EngineLoop.Post(action);
}
