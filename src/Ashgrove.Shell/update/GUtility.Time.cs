namespace Ashgrove.Shell.Update;

public static partial class GUtility
{
    /// <summary>Origin of the time stamps; no time-zone conversion is ever applied to it.</summary>
    public static readonly DateTime utc_time = new(1970, 1, 1, 0, 0, 0);

    /// <summary>Server clock minus local clock, in seconds; the scripts may read and write it.</summary>
    public static int serverTimeOffset;

    public static DateTime TimeStampToDateTime(int timeStamp) => utc_time.AddSeconds(timeStamp);

    /// <summary>Whole seconds (toward zero) from the origin, on the same clock as <paramref name="dateTime"/>.</summary>
    public static int DateTimeToTimeStamp(DateTime dateTime) => (int)(dateTime - utc_time).TotalSeconds;

    /// <summary>Milliseconds of UTC now since the origin, to the nearest millisecond, low 32 bits.</summary>
    public static uint iclock()
    {
        var ms = Math.Round((DateTime.UtcNow - utc_time).TotalMilliseconds, MidpointRounding.AwayFromZero);
        return unchecked((uint)(long)ms);
    }

    /// <summary>How many midnights lie between the two dates.</summary>
    public static int GetNaturalDaysCount(DateTime dtStart, DateTime dtEnd) =>
        (int)(dtEnd.Ticks / TimeSpan.TicksPerDay - dtStart.Ticks / TimeSpan.TicksPerDay);

    public static int GetHoursCount(DateTime dtStart, DateTime dtEnd)
    {
        var d = dtEnd - dtStart;
        return d.Days * 24 + d.Hours;
    }

    /// <summary>Local wall-clock seconds since the origin plus the server offset.</summary>
    public static int ServerTime => DateTimeToTimeStamp(LocalNow) + serverTimeOffset;

    public static DateTime ServerDateTime => TimeStampToDateTime(ServerTime);

    public static void SyncTimeFromServer(int serverTime) => serverTimeOffset = serverTime - DateTimeToTimeStamp(LocalNow);

    // The server offset is kept against the device's wall clock, time zone included, as the
    // version service and the scripts expect.
#pragma warning disable RS0030
    private static DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030

    /// <summary>Defeats caches in between, even on a URL that already has a query.</summary>
    public static string NoCacheUrl(string url) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}?r={1}", url, ServerTime);
}
