/*
 * Gives scripts a `DateTime` class made of small lambdas over the .NET value: construction, the
 * current local or UTC time, calendar fields, arithmetic, formatting and comparison. Register sits
 * in LuaBinder.BindCustom, which the runtime runs at start. AddSeconds and AddDays return a new
 * date and leave the one they were called on unchanged.
 */
using System.Globalization;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script;

/// <summary>Dates cross by value, for the general utilities' time functions.</summary>
public static class DateTimeLua
{
    /// <summary>
    /// Parts outside the calendar, such as month 13, make the constructors throw
    /// ArgumentOutOfRangeException. The cast gives DayOfWeek as 0 for Sunday to 6 for Saturday.
    /// Comparisons look at ticks and ignore local or UTC kind, so convert to one kind before
    /// comparing.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<DateTime>("DateTime")
            .Constructor((int year, int month, int day) => new DateTime(year, month, day))
            .Constructor((int year, int month, int day, int hour, int minute, int second) => new DateTime(year, month, day, hour, minute, second))
#pragma warning disable RS0030 // the scripts' DateTime.Now is the local time, as its name says
            .StaticProperty("Now", () => DateTime.Now)
#pragma warning restore RS0030
            .StaticProperty("UtcNow", () => DateTime.UtcNow)
            .Property("Year", d => d.Year)
            .Property("Month", d => d.Month)
            .Property("Day", d => d.Day)
            .Property("Hour", d => d.Hour)
            .Property("Minute", d => d.Minute)
            .Property("Second", d => d.Second)
            .Property("DayOfWeek", d => (int)d.DayOfWeek)
            .Property("DayOfYear", d => d.DayOfYear)
            .Property("Ticks", d => d.Ticks)
            .Method("AddSeconds", (DateTime d, double v) => d.AddSeconds(v))
            .Method("AddDays", (DateTime d, double v) => d.AddDays(v))
            .Method("ToString", (DateTime d, string format) => d.ToString(format, CultureInfo.InvariantCulture))
            .Operator(LuaMetaMethod.Eq, (DateTime a, DateTime b) => a == b)
            .Operator(LuaMetaMethod.Lt, (DateTime a, DateTime b) => a < b)
            .Operator(LuaMetaMethod.Le, (DateTime a, DateTime b) => a <= b)
            .Operator(LuaMetaMethod.ToString, (DateTime d) => d.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
}
