using Ashgrove.Lua;

namespace Ashgrove.Shell.Platform;

/// <summary>
/// Reads the boxed arguments of a bridge call. A missing argument or one of the wrong kind is an
/// <see cref="ArgumentException"/> naming the call, which reaches a calling script as its error.
/// </summary>
internal static class NativeArgs
{
    public static string String(string method, object?[]? args, int index, string name) =>
        At(method, args, index, name) as string ?? throw WrongKind(method, args, index, name, "a string");

    public static bool Bool(string method, object?[]? args, int index, string name) =>
        At(method, args, index, name) is bool b ? b : throw WrongKind(method, args, index, name, "a boolean");

    /// <summary>A number scripts may write as text or as an integer (a group number, for instance).</summary>
    public static object StringOrInteger(string method, object?[]? args, int index, string name)
    {
        var value = At(method, args, index, name);
        return value is string or long or int ? value : throw WrongKind(method, args, index, name, "a string or an integer");
    }

    /// <summary>An optional function: nil gives null; a script function or an action gives an action.</summary>
    public static Action? Function(string method, object?[]? args, int index, string name)
    {
        object? value = args != null && index < args.Length ? args[index] : null;
        return value switch
        {
            null => null,
            LuaFunction fn => fn.Call,
            Action action => action,
            _ => throw WrongKind(method, args, index, name, "a function"),
        };
    }

    private static object At(string method, object?[]? args, int index, string name)
    {
        if (args == null || index >= args.Length || args[index] == null)
            throw new ArgumentException($"TryCall {method}: argument {index + 1} ({name}) is missing");
        return args[index]!;
    }

    private static ArgumentException WrongKind(string method, object?[]? args, int index, string name, string expected) =>
        new($"TryCall {method}: argument {index + 1} ({name}) must be {expected}, got {Describe(args![index])}");

    private static string Describe(object? value) => value switch
    {
        null => "nil",
        string => "a string",
        bool => "a boolean",
        long or int or short or byte => "an integer",
        double or float => "a number",
        LuaFunction or Delegate => "a function",
        LuaTable => "a table",
        _ => value.GetType().Name,
    };
}
