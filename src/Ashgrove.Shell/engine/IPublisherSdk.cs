namespace Ashgrove.Shell.Engine;

/// <summary>
/// The publisher's SDK, a platform component outside the shell, seen through its roles. On a
/// phone it is the publisher's library; the desktop installs a stand-in, tests recording fakes.
/// Its handlers may be called on any thread unless a role says otherwise.
/// </summary>
public interface IPublisherSdk
{
    IPublisherSdkCore Core { get; }

    IPublisherRealName RealName { get; }

    IPublisherEventLog EventLog { get; }

    IPublisherGameReport GameReport { get; }

    IPublisherAccount Account { get; }

    IPublisherDeviceInfo DeviceInfo { get; }

    IPublisherAds Ads { get; }

    IPublisherAgreements Agreements { get; }

    IPublisherMainThread MainThread { get; }
}
