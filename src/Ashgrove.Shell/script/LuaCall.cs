using Ashgrove.Lua;

namespace Ashgrove.Shell.Script;

/// <summary>
/// How the shell calls scripts. A function is found in a table with an ordinary (not raw) read and
/// counts only when it is a script function; anything else means the script does not want the
/// call, which is skipped silently. The method form passes the table first, the plain form only
/// the arguments. Script errors are logged with a traceback by the runtime and the caller goes on;
/// calls from other threads are refused by the runtime.
/// </summary>
public static class LuaCall
{
    /// <summary>The script function stored under <paramref name="key"/>, or null. The caller disposes it.</summary>
    public static LuaFunction? FindFunction(LuaTable? table, string key)
    {
        if (table == null || table.IsDisposed) return null;
        object? value = table.Get<object>(key);
        if (value is LuaFunction f) return f;
        (value as LuaRef)?.Dispose();
        return null;
    }

    /// <summary>True when the table holds a script function under the key.</summary>
    public static bool HasFunction(LuaTable? table, string key)
    {
        using var f = FindFunction(table, key);
        return f != null;
    }

    public static void CallMethod(LuaTable? table, string key)
    {
        using var f = FindFunction(table, key);
        f?.Call(table!);
    }

    public static void CallMethod<A1>(LuaTable? table, string key, A1 a1)
    {
        using var f = FindFunction(table, key);
        f?.Call(table!, a1);
    }

    public static void CallMethod<A1, A2>(LuaTable? table, string key, A1 a1, A2 a2)
    {
        using var f = FindFunction(table, key);
        f?.Call(table!, a1, a2);
    }

    public static void CallMethod<A1, A2, A3>(LuaTable? table, string key, A1 a1, A2 a2, A3 a3)
    {
        using var f = FindFunction(table, key);
        f?.Call(table!, a1, a2, a3);
    }

    public static void CallPlain(LuaTable? table, string key)
    {
        using var f = FindFunction(table, key);
        f?.Call();
    }

    public static void CallPlain<A1>(LuaTable? table, string key, A1 a1)
    {
        using var f = FindFunction(table, key);
        f?.Call(a1);
    }

    public static void CallPlain<A1, A2>(LuaTable? table, string key, A1 a1, A2 a2)
    {
        using var f = FindFunction(table, key);
        f?.Call(a1, a2);
    }

    public static void CallPlain<A1, A2, A3>(LuaTable? table, string key, A1 a1, A2 a2, A3 a3)
    {
        using var f = FindFunction(table, key);
        f?.Call(a1, a2, a3);
    }

    /// <summary>Method form with the results: none null, one the value, several an array; null on error or when skipped.</summary>
    public static object? InvokeMethod(LuaTable? table, string key, params object?[] args)
    {
        using var f = FindFunction(table, key);
        if (f == null) return null;
        var all = new object?[args.Length + 1];
        all[0] = table;
        Array.Copy(args, 0, all, 1, args.Length);
        return f.CallDynamic(all);
    }

    /// <summary>Plain form with the results, as <see cref="InvokeMethod"/>.</summary>
    public static object? InvokePlain(LuaTable? table, string key, params object?[] args)
    {
        using var f = FindFunction(table, key);
        return f?.CallDynamic(args);
    }

    /// <summary>A function a script handed over directly: called when present (not nil), plain form.</summary>
    public static object? Invoke(LuaFunction? function, params object?[] args) =>
        function == null || function.IsDisposed ? null : function.CallDynamic(args);
}
