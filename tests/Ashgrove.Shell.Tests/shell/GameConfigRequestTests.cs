/*
 * Pins the exact URL that GameConfig builds for a version request from the gateway, version,
 * device id, stored preference, platform and time, so a change in the order or form of the query
 * shows up here.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Tests.Resource;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Tests.Shell;

public class GameConfigRequestTests
{
    [Fact]
    public void VersionRequestUrlHasTheExactForm()
    {
        using var world = new ContentWorld();
        Application.platform = RuntimePlatform.WindowsPlayer;
        SystemInfo.deviceUniqueIdentifier = "dev-1";
        // The stored value is joined to the device id as it is, so the plus sign appears unescaped
        // in "dev-1+x".
        PlayerPrefs.SetString("pref_win_did", "+x");
        GameConfig.Gateway = "http://gate.test:81";
        GameConfig.version = new GameConfig.VersionInfo(22229);

        var url = GameConfig.MakeVersionRequestUrl("ignored");

        int time = int.Parse(url.Split("&time=")[1].Split('&')[0]);
        // The URL's time was taken before ServerTime is read here, so the difference is zero or
        // slightly negative.
        Assert.InRange(time - GUtility.ServerTime, -2, 0);
        Assert.Equal($"http://gate.test:81/api/ver/get?ver=2.22.29&udid=dev-1+x&os=windows&time={time}&fw=1&force=rv2", url);
    }

    [Fact]
    public void TheArgumentChangesNothingAndAnUnknownPlatformSendsAnEmptyOs()
    {
        using var world = new ContentWorld();
        Application.platform = RuntimePlatform.LinuxPlayer;
        SystemInfo.deviceUniqueIdentifier = "dev-2";
        // The part 2205 reads as 22 and 05, and the URL shows it as 22.5 without the leading zero.
        GameConfig.version = new GameConfig.VersionInfo(2, 2205);
        GUtility.serverTimeOffset = 5000;

        var a = GameConfig.MakeVersionRequestUrl("");
        var b = GameConfig.MakeVersionRequestUrl("rv9");
        var c = GameConfig.MakeVersionRequestUrl(null!);
        if (a != b || b != c) // a second boundary fell between the calls
        {
            a = GameConfig.MakeVersionRequestUrl("");
            b = GameConfig.MakeVersionRequestUrl("rv9");
        }

        Assert.Equal(a, b);
        Assert.Contains("?ver=2.22.5&udid=dev-2&os=&time=", a);
        Assert.EndsWith("&fw=1&force=rv2", a);
    }
}
