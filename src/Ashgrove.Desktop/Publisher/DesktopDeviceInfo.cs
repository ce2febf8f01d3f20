/*
 * Serves the profile's device section and records the player's wish to stop collection, both
 * through the SDK's Post, so callbacks run later and never inside the call itself.
 */
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Publisher;

/// <summary>The device-information service on the desktop: answers from the profile's "device" section.</summary>
public sealed class DesktopDeviceInfo(DesktopPublisherSdk sdk) : IPublisherDeviceInfo
{
    public void QueryPrivacyInfo(Action<IReadOnlyDictionary<string, object?>> onSuccess, Action<int, string> onFailure) => sdk.Post(() =>
    {
        IReadOnlyDictionary<string, object?> info;
        try
        {
            info = DesktopProfile.Section(DesktopProfile.Device);
        }
        catch (Exception e) when (DesktopProfile.IsReadFailure(e))
        {
            onFailure(-1, $"the profile cannot be read: {e.Message}");
            return;
        }
        // Called outside the try so that an exception thrown by the caller's own callback is not
        // reported as a read failure.
        onSuccess(info);
    });

    /// <summary>Remembers that the player stopped the collection.</summary>
    public void CloseCollection(Action<string> onSuccess, Action<int, string> onFailure) => sdk.Post(() =>
    {
        sdk.State.DeviceInfoCollectionClosed = true;
        sdk.State.Save();
        onSuccess("device information is no longer collected");
    });
}
