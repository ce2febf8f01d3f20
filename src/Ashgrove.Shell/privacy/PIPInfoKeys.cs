using System.Globalization;
using Ashgrove.Engine;

namespace Ashgrove.Shell.Privacy;

/// <summary>
/// The personal-information keys the pages know, in display order, with their labels and how
/// their values read; and the conversions both pages share.
/// </summary>
internal static class PIPInfoKeys
{
    public enum Kind
    {
        Text,
        Time,
        Integer,
    }

    public const string IdentifyName = "identify_name";
    public const string IdentifyCode = "identify_code";

    public static readonly (string Key, string Label, Kind Kind)[] All =
    [
        (IdentifyName, "姓名", Kind.Text),
        (IdentifyCode, "证件号码", Kind.Text),
        ("mobile", "手机号", Kind.Text),
        ("register_time", "注册时间", Kind.Time),
        ("third_party_nickname", "第三方昵称", Kind.Text),
        ("os", "系统", Kind.Text),
        ("os_version", "系统版本", Kind.Text),
        ("region", "地区", Kind.Text),
        ("app_name", "应用名称", Kind.Text),
        ("app_version", "应用版本号", Kind.Text),
        ("app_language", "应用语言", Kind.Text),
        ("channel", "渠道", Kind.Text),
        ("tz_name", "时区", Kind.Integer),
    ];

    /// <summary>The keys after the identity pair ("mobile" to "tz_name").</summary>
    public static ReadOnlySpan<(string Key, string Label, Kind Kind)> AfterIdentity => All.AsSpan(2);

    /// <summary>The value as shown, or null (with an error logged) when it does not have the key's form.</summary>
    public static string? Format(string page, string key, Kind kind, object? value)
    {
        switch (kind)
        {
            case Kind.Text when value is string s:
                return s;
            case Kind.Time when AsInt64(value) is long stamp:
                try
                {
                    return GetTime(stamp);
                }
                catch (ArgumentOutOfRangeException)
                {
                    Log.Error($"{page}: the time \"{key}\" {stamp} is out of the calendar's range; the rest of this answer is not shown");
                    return null;
                }
            case Kind.Integer when AsInt64(value) is long n:
                return n.ToString(CultureInfo.InvariantCulture);
        }
        Log.Error($"{page}: the value of \"{key}\" is not {(kind == Kind.Text ? "a text" : "a 64-bit integer")}; the rest of this answer is not shown");
        return null;
    }

    /// <summary>The keys of an answer, one log line each, without their values.</summary>
    public static void LogKeys(IReadOnlyDictionary<string, object?> map)
    {
        foreach (var key in map.Keys) Log.Info(key);
    }

    public static void LogFailure(int code) => Log.Info(code.ToString(CultureInfo.InvariantCulture) + "code");

    /// <summary>
    /// Seconds since 1970-01-01 00:00:00 UTC as local time: the epoch is moved into the device's zone
    /// with the offset in force on that date, then the seconds are added.
    /// </summary>
    public static string GetTime(long timeStamp)
    {
        var start = TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, TimeZoneInfo.Local);
        // Seconds beyond the calendar's range throw, as an out-of-range time.
        long ticks = timeStamp is > long.MaxValue / TimeSpan.TicksPerSecond or < long.MinValue / TimeSpan.TicksPerSecond
            ? throw new ArgumentOutOfRangeException(nameof(timeStamp))
            : timeStamp * TimeSpan.TicksPerSecond;
        return start.AddTicks(ticks).ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture);
    }

    private static long? AsInt64(object? value) => value switch
    {
        long l => l,
        int i => i,
        short s => s,
        sbyte b => b,
        uint u => u,
        ushort u => u,
        byte b => b,
        ulong u when u <= long.MaxValue => (long)u,
        _ => null,
    };
}
