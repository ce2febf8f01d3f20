/*
 * Gives scripts a static String table whose entries forward directly to the .NET string helpers.
 */
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script;

/// <summary>The string class's static helpers (script strings are Lua strings).</summary>
public static class StringLua
{
    /// <summary>
    /// The two tests differ on blank text: for three spaces IsNullOrEmpty gives false and
    /// IsNullOrWhiteSpace gives true.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(string), "String")
            .StaticProperty("Empty", () => string.Empty)
            .Static("IsNullOrEmpty", (string? s) => string.IsNullOrEmpty(s))
            .Static("IsNullOrWhiteSpace", (string? s) => string.IsNullOrWhiteSpace(s))
            .Static("Join", (string separator, string[] values) => string.Join(separator, values))
            .Static("Concat", (string a, string b) => string.Concat(a, b));
}
