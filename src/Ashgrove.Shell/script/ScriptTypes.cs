using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script;

/// <summary>
/// Component classes that scripts may name in AddComponent and GetComponent, by their class
/// table (<c>go:AddComponent(LuaBridgeBase)</c>) or by their name. A class table carries its
/// script name in a raw field; the C# type is found here, never by reflection over names.
/// </summary>
public static class ScriptTypes
{
    public const string TypeNameKey = "__typename";

    // Name -> type facts, the same for every runtime; filled by registration on the main thread.
    private static readonly Dictionary<string, Type> Known = new();

    /// <summary>Makes the registered class table <paramref name="name"/> usable as a component type.</summary>
    public static void Expose<T>(LuaState lua, string name) where T : Component
    {
        ArgumentNullException.ThrowIfNull(lua);
        Known[name] = typeof(T);
        var table = ClassTable(lua, name) ?? throw new InvalidOperationException($"{name} is not registered");
        using (table) table.RawSet(TypeNameKey, name);
    }

    /// <summary>The component type of a class table, or null when the table is not one.</summary>
    public static Type? FromTable(LuaTable? table)
    {
        if (table == null) return null;
        return table.RawGet<object>(TypeNameKey) is string name ? FromName(name) : null;
    }

    /// <summary>The component type registered under a script name, or null.</summary>
    public static Type? FromName(string name) => Known.GetValueOrDefault(name);

    private static LuaTable? ClassTable(LuaState lua, string path)
    {
        LuaTable? current = lua.Globals;
        foreach (var part in path.Split('.'))
        {
            var next = current.RawGet<object>(part) as LuaTable;
            current.Dispose();
            if (next == null) return null;
            current = next;
        }
        return current;
    }
}
