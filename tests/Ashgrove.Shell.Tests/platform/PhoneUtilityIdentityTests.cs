/*
 * Checks how the device identifier is built and cached off Android, where it is the engine's
 * device id followed by the "pref_win_did" preference. The log line written while building it
 * serves to count how often that happens.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Platform;
using Ashgrove.Shell.Tests.Resource;

namespace Ashgrove.Shell.Tests.Platform;

public class PhoneUtilityIdentityTests
{
    [Fact]
    public void OffAndroidTheIdentifierIsTheEnginesDeviceIdWithThePreferenceAppended()
    {
        using var world = new ContentWorld();
        SystemInfo.deviceUniqueIdentifier = "machine-id";

        Assert.Equal("machine-id", PhoneUtility.DeviceUDID("x"));
        Assert.True(Log.Memory.Contains("pref_win_did="));

        PlayerPrefs.SetString("pref_win_did", "_2");
        // With an argument given, the new preference shows up without a ClearDeviceID in between,
        // unlike the cached calls in the next test.
        Assert.Equal("machine-id_2", PhoneUtility.DeviceUDID("x"));
        Assert.True(Log.Memory.Contains("pref_win_did=_2"));
    }

    [Fact]
    public void TheIdentifierIsCachedUntilCleared()
    {
        using var world = new ContentWorld();
        SystemInfo.deviceUniqueIdentifier = "first";
        Assert.Equal("first", PhoneUtility.DeviceUDID());

        SystemInfo.deviceUniqueIdentifier = "second";
        // Setting an identifier leaves the cached one in place.
        PhoneUtility.SetDeviceUDID("ignored");
        Assert.Equal("first", PhoneUtility.DeviceUDID());
        Assert.Equal(1, Log.Memory.Count("pref_win_did="));

        PhoneUtility.ClearDeviceID();
        Assert.Equal("second", PhoneUtility.DeviceUDID());
    }
}
