/*
 * Checks how GameConfig.VersionInfo packs a version into one integer and unpacks it again, and how
 * GameConfig builds its service URLs from a movable gateway. GameConfig keeps the gateway and the
 * running version in static members, so the tests that depend on them call Reset to get a known
 * state.
 */
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Tests.Shell;

public class VersionInfoTests
{
    /// <summary>
    /// The code is main × 10000 + sub, and the text splits sub again by 100 without zero padding:
    /// 22205 gives 2 and 2205, then 22 and 5, hence "2.22.5".
    /// </summary>
    [Theory]
    [InlineData(22229, 2, 2229, "2.22.29")]
    [InlineData(0, 0, 0, "0.0.0")]
    [InlineData(22205, 2, 2205, "2.22.5")]
    [InlineData(30001, 3, 1, "3.0.1")]
    public void CodeAndVersionText(int code, int main, int sub, string shown)
    {
        var v = new GameConfig.VersionInfo(code);
        Assert.Equal(main, v.MainVersion);
        Assert.Equal(sub, v.SubVersion);
        Assert.Equal(code, v.GetVersionCode());
        Assert.Equal(shown, v.GetVersion());
        Assert.Equal(shown, new GameConfig.VersionInfo(main, sub).GetVersion());
    }

    [Fact]
    public void SetVersionCodeLeavesTheOtherFields()
    {
        // 3000000000 exceeds int.MaxValue (2147483647), so the checksum group has to stay unsigned
        // to survive.
        var v = new GameConfig.VersionInfo { FatChecksumGroup = 3000000000, area = "inner", ResRootPublish = "http://x/", ApkUrl = "a" };
        v.SetVersionCode(22230);
        Assert.Equal((2, 2230), (v.MainVersion, v.SubVersion));
        Assert.Equal(3000000000u, v.FatChecksumGroup);
        Assert.Equal(("inner", "http://x/", "a"), (v.area, v.ResRootPublish, v.ApkUrl));
    }

    [Fact]
    public void TheRunningVersionStartsAtTheBuildCode()
    {
        GameConfig.Reset();
        Assert.Equal(GameVersion.code, GameConfig.version.GetVersionCode());
        Assert.EndsWith("/api/ver/get", GameConfig.GateVersionUrl);
        Assert.EndsWith("/api/ver/fetch", GameConfig.VerFetchUrl);
        Assert.EndsWith("/cn/", GameConfig.InnerResRootUrl);
        Assert.Equal("kvmp", ChannelDefines.GetChannelID());
        Assert.Equal("", ChannelDefines.GetChannelName());
        Assert.Matches("^[0-9]{9}$", ChannelDefines.GetRewardAdID());
    }

    [Fact]
    public void TheGatewayCanBeMovedForARunButOnlyToAWebAddress()
    {
        GameConfig.Gateway = "http://127.0.0.1:5000/";
        // The trailing slash of the assigned gateway is not doubled in the joined URL.
        Assert.Equal("http://127.0.0.1:5000/api/ver/get", GameConfig.GateVersionUrl);
        Assert.Throws<ArgumentException>(() => GameConfig.Gateway = "file:///etc");
        GameConfig.Reset();
        Assert.Equal(GameConfig.DefaultGateway + "/api/ver/fetch", GameConfig.VerFetchUrl);
    }
}
