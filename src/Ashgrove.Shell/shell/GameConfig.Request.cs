using System.Globalization;
using Ashgrove.Shell.Platform;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Shell;

public static partial class GameConfig
{
    public const string VersionRequestForce = "rv2";

    /// <summary>
    /// The version request: running version, device, platform folder and server time, always
    /// forced with "rv2". The argument is accepted and not used. The device id goes in unescaped.
    /// </summary>
    public static string MakeVersionRequestUrl(string versionRequestForce)
    {
        var url = string.Format(CultureInfo.InvariantCulture, "{0}?ver={1}&udid={2}&os={3}&time={4}&fw=1",
            GateVersionUrl, version.GetVersion(), PhoneUtility.DeviceUDID(), XFat.GetPlatformFolder(), GUtility.ServerTime);
        return string.Format(CultureInfo.InvariantCulture, "{0}&force={1}", url, VersionRequestForce);
    }
}
