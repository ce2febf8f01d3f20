/*
 * Checks GUtility's clock and time arithmetic, its cache-busting URL and its platform names. Tests
 * that touch engine state open a HeadlessHost first, and a new host puts the server offset back to
 * zero. Checks against the running clock accept a small range, because time passes between two
 * readings.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Tests.Update;

public class GUtilityTimeTests
{
    [Fact]
    public void TimeStampsCountSecondsFromTheOriginTowardZero()
    {
        using var host = new HeadlessHost();
        Assert.Equal(new DateTime(1970, 1, 2, 0, 0, 1), GUtility.TimeStampToDateTime(86401));
        Assert.Equal(86401, GUtility.DateTimeToTimeStamp(new DateTime(1970, 1, 2, 0, 0, 1, 900)));
        // This is 1.5 seconds before the origin, and the fraction is cut toward zero, giving -1
        // where rounding down would give -2.
        Assert.Equal(-1, GUtility.DateTimeToTimeStamp(new DateTime(1969, 12, 31, 23, 59, 58, 500)));
        var t = new DateTime(2024, 2, 29, 13, 14, 15);
        Assert.Equal(t, GUtility.TimeStampToDateTime(GUtility.DateTimeToTimeStamp(t)));
    }

    /// <summary>
    /// Days count the midnights crossed, hours the whole hours elapsed. Two minutes across midnight
    /// are 1 day and 0 hours, while 47.5 hours are 2 days and 47 hours, with the signs turned when
    /// the order is reversed.
    /// </summary>
    [Theory]
    [InlineData("2024-01-01T23:59:00", "2024-01-02T00:01:00", 1, 0)]
    [InlineData("2024-01-01T00:01:00", "2024-01-01T23:59:00", 0, 23)]
    [InlineData("2024-01-01T10:00:00", "2024-01-03T09:30:00", 2, 47)]
    [InlineData("2024-01-03T09:30:00", "2024-01-01T10:00:00", -2, -47)]
    public void DaysAndHoursBetween(string start, string end, int days, int hours)
    {
        var s = DateTime.Parse(start, System.Globalization.CultureInfo.InvariantCulture);
        var e = DateTime.Parse(end, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(days, GUtility.GetNaturalDaysCount(s, e));
        Assert.Equal(hours, GUtility.GetHoursCount(s, e));
    }

    [Fact]
    public void ServerTimeFollowsTheServerAfterSyncAndResetsWithTheEngine()
    {
        using (new HeadlessHost())
        {
            int local = GUtility.DateTimeToTimeStamp(DateTime.Now);
            Assert.InRange(GUtility.ServerTime - local, 0, 2);

            GUtility.SyncTimeFromServer(local + 3600);
            // The clock may have moved on since local was read, which can only make the offset
            // smaller than 3600.
            Assert.InRange(GUtility.serverTimeOffset, 3598, 3600);
            Assert.InRange(GUtility.ServerTime - local, 3599, 3602);
            Assert.Equal(GUtility.TimeStampToDateTime(GUtility.ServerTime), GUtility.ServerDateTime, TimeSpan.FromSeconds(2));
        }
        using (new HeadlessHost())
        {
            Assert.Equal(0, GUtility.serverTimeOffset);
        }
    }

    [Fact]
    public void NoCacheUrlAppendsEvenAfterAQuery()
    {
        using var host = new HeadlessHost();
        GUtility.serverTimeOffset = 1000;
        var url = GUtility.NoCacheUrl("http://h/fat.1?x=1");
        Assert.Matches(@"^http://h/fat\.1\?x=1\?r=\d+$", url);
        // The query already holds an equals sign, so the number is taken after the last one.
        int r = int.Parse(url[(url.LastIndexOf('=') + 1)..]);
        // The URL was built before ServerTime is read here, so r can only be equal or slightly
        // behind.
        Assert.InRange(r - GUtility.ServerTime, -2, 0);
    }

    [Fact]
    public void IclockIsUtcMillisecondsInThirtyTwoBits()
    {
        uint expected = unchecked((uint)(long)(DateTime.UtcNow - new DateTime(1970, 1, 1)).TotalMilliseconds);
        uint got = GUtility.iclock();
        // Unsigned subtraction wraps, so the difference stays small even if the 32-bit counter
        // rolls over between the two readings.
        Assert.InRange(unchecked(got - expected), 0u, 2000u);
    }

    [Theory]
    [InlineData(RuntimePlatform.WindowsPlayer, "windows")]
    [InlineData(RuntimePlatform.IPhonePlayer, "ios")]
    [InlineData(RuntimePlatform.Android, "android")]
    [InlineData(RuntimePlatform.OSXPlayer, "unkown")]
    [InlineData(RuntimePlatform.LinuxPlayer, "unkown")]
    public void PlatformName(RuntimePlatform platform, string expected)
    {
        using var host = new HeadlessHost();
        Application.platform = platform;
        Assert.Equal(expected, GUtility.GetPlatformName());
    }
}
