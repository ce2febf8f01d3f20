/*
 * Exposes List<int> to scripts as `List_int`, each member passing straight through to the .NET
 * list, so its index rules and exceptions apply; LuaBinder.BindCustom holds Register.
 */
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script;

/// <summary>A list of 32-bit integers scripts build and hand to native code (indexes from 0, as in C#).</summary>
public static class ListIntLua
{
    /// <summary>
    /// Insert accepts an index from 0 to Count, where Count appends; get_Item, set_Item and
    /// RemoveAt need one below Count. Remove drops the first match only, and IndexOf gives -1 when
    /// nothing matches.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<List<int>>("List_int")
            .Constructor(() => new List<int>())
            .Property("Count", l => l.Count)
            .Method("Add", (List<int> l, int v) => l.Add(v))
            .Method("Insert", (List<int> l, int index, int v) => l.Insert(index, v))
            .Method("Remove", (List<int> l, int v) => l.Remove(v))
            .Method("RemoveAt", (List<int> l, int index) => l.RemoveAt(index))
            .Method("Contains", (List<int> l, int v) => l.Contains(v))
            .Method("IndexOf", (List<int> l, int v) => l.IndexOf(v))
            .Method("Clear", (List<int> l) => l.Clear())
            .Method("Sort", (List<int> l) => l.Sort())
            .Method("Sort", (List<int> l, Comparison<int> comparison) => l.Sort(comparison))
            .Method("get_Item", (List<int> l, int index) => l[index])
            .Method("set_Item", (List<int> l, int index, int v) => l[index] = v)
            .Method("ToArray", (List<int> l) => l.ToArray());
}
