using Ashgrove.Engine;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Publisher;

/// <summary>
/// The publisher SDK on the desktop: its files live in the data folder, its flows (real-name
/// verification, reward videos, agreement pages) are overlays in the window. Its answers come on
/// the main thread, in a later frame, as the phone's SDK delivers them.
/// </summary>
public sealed class DesktopPublisherSdk : IPublisherSdk, IPublisherSdkCore, IPublisherMainThread
{
    private DesktopPublisherState? state;

    public DesktopPublisherSdk(int playTimeSeconds = DesktopRealName.MinorPlayTime)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(playTimeSeconds);
        PlayTimeAllowance = playTimeSeconds;
        EventLog = new DesktopEventLog();
        GameReport = new DesktopGameReport(EventLog);
        RealName = new DesktopRealName(this);
        Account = new DesktopAccount(this);
        DeviceInfo = new DesktopDeviceInfo(this);
        Ads = new DesktopAds(this);
        Agreements = new DesktopAgreements();
    }

    /// <summary>The remembered state, read from the data folder on first use.</summary>
    public DesktopPublisherState State => state ??= DesktopPublisherState.LoadOrNew();

    /// <summary>This run's session id, set once the SDK has started.</summary>
    public string SsID { get; private set; } = "";

    /// <summary>Seconds a verified minor may play each day.</summary>
    public int PlayTimeAllowance { get; }

    /// <summary>The player's local day, which play time is counted for (an allowance is per day as the player lives it); tests move it.</summary>
    public Func<DateOnly> Today { get; set; } = () => DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(DateTime.UtcNow, TimeZoneInfo.Local));

    /// <summary>The running count of a verified minor's play time, or null.</summary>
    public DesktopPlayTime? PlayTimeClock { get; internal set; }

    public DesktopEventLog EventLog { get; }

    public DesktopGameReport GameReport { get; }

    public DesktopRealName RealName { get; }

    public DesktopAccount Account { get; }

    public DesktopDeviceInfo DeviceInfo { get; }

    public DesktopAds Ads { get; }

    public DesktopAgreements Agreements { get; }

    IPublisherSdkCore IPublisherSdk.Core => this;
    IPublisherRealName IPublisherSdk.RealName => RealName;
    IPublisherEventLog IPublisherSdk.EventLog => EventLog;
    IPublisherGameReport IPublisherSdk.GameReport => GameReport;
    IPublisherAccount IPublisherSdk.Account => Account;
    IPublisherDeviceInfo IPublisherSdk.DeviceInfo => DeviceInfo;
    IPublisherAds IPublisherSdk.Ads => Ads;
    IPublisherAgreements IPublisherSdk.Agreements => Agreements;
    IPublisherMainThread IPublisherSdk.MainThread => this;

    /// <summary>
    /// Starts in the next frame: the install id is made once and kept; then the player is logged
    /// in as the profile says, and a verified minor's play time goes on counting.
    /// </summary>
    public void Init(Action<PublisherSdkInitInfo> onSuccess, Action<int, string> onFailure) => Post(() =>
    {
        try
        {
            state = DesktopPublisherState.Load();
            state.EnsureInstallId();
        }
        catch (Exception e) when (DesktopProfile.IsReadFailure(e))
        {
            onFailure(-1, $"the publisher state in the data folder cannot be used: {e.Message}");
            return;
        }
        SsID = Guid.NewGuid().ToString("N");
        onSuccess(new PublisherSdkInitInfo(SystemInfo.deviceUniqueIdentifier, State.InstallId, SsID, State.InstallId));
        Account.LogIn();
        if (State.RealName == DesktopRealName.Minor) DesktopPlayTime.Begin(this);
    });

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        EngineLoop.Post(action);
    }
}
