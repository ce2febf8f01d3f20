/*
 * Gives scripts a Debug table whose three functions turn any value into text and send it to the
 * engine log.
 */
using System.Globalization;
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>The scripts' <c>Debug</c> table: Log, LogWarning and LogError write to the engine log.</summary>
public static class DebugLua
{
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(DebugLua), "Debug")
            .Static("Log", (object? message) => Log.Info(Text(message)))
            .Static("LogWarning", (object? message) => Log.Warning(Text(message)))
            .Static("LogError", (object? message) => Log.Error(Text(message)));

    /// <summary>
    /// Formattable values use the invariant culture, so 1.5 prints as 1.5 whatever the system
    /// locale; null prints as Null, and a null ToString result becomes an empty string.
    /// </summary>
    private static string Text(object? message) => message switch
    {
        null => "Null",
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "",
    };
}
