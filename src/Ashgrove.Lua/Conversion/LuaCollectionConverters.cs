/*
 * Converts arrays, lists and dictionaries between C# and Lua, element by element through LuaConv
 * of the element type, so nested collections recurse. Read turns nil or a missing value into null,
 * and Push turns null into nil. Score ranks a table (2) above nil (1), and a registered list
 * object (3) above both.
 */
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua.Conversion;

/// <summary>Arrays cross as 1-based sequence tables (copies).</summary>
internal sealed class LuaArrayConverter<TElement> : LuaConverter<TElement[]>
{
    public override TElement[] Read(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        // LUA_TNONE is -1 and LUA_TNIL is 0, so this covers both a missing argument and nil.
        if (t <= LUA_TNIL) return null!;
        if (t != LUA_TTABLE) throw LuaConverters.Mismatch(L, idx, "table");
        // A negative index counts from the top and would point elsewhere once elements are pushed.
        idx = lua_absindex(L, idx);
        int n = (int)lua_rawlen(L, idx);
        var result = new TElement[n];
        if (!LuaState.EnsureStack(L, 2)) throw new LuaException("Lua stack overflow");
        for (int i = 0; i < n; i++)
        {
            lua_rawgeti(L, idx, i + 1);
            result[i] = LuaConv<TElement>.Instance.Read(s, L, -1);
            // Pops the element, so the loop needs the same stack space for any length.
            lua_settop(L, -2);
        }
        return result;
    }

    public override void Push(LuaState s, IntPtr L, TElement[] value)
    {
        if (value is null)
        {
            lua_pushnil(L);
            return;
        }
        if (!LuaState.EnsureStack(L, 3)) throw new LuaException("Lua stack overflow");
        s.NewTable(L, value.Length, 0);
        for (int i = 0; i < value.Length; i++)
        {
            LuaConv<TElement>.Instance.Push(s, L, value[i]);
            // The element is on top and the table just below it, hence -2; storing pops the
            // element.
            s.RawSetI(L, -2, i + 1);
        }
    }

    public override int Score(LuaState s, IntPtr L, int idx) => lua_type(L, idx) switch { LUA_TTABLE => 2, LUA_TNIL or LUA_TNONE => 1, _ => -1 };
}

internal sealed class LuaListConverter<TElement> : LuaConverter<List<TElement>>
{
    // A list type registered as a class (List_int) crosses as that object, not as a table copy,
    // so that scripts can build one and native code sees the same list.
    public override List<TElement> Read(LuaState s, IntPtr L, int idx)
    {
        // Userdata that is not a readable object falls through to the array converter, which
        // reports the mismatch.
        if (lua_type(L, idx) == LUA_TUSERDATA && s.Classes.TryReadObject(L, idx, out object? o))
        {
            if (o is List<TElement> list) return list;
            throw LuaConverters.Mismatch(L, idx, "table");
        }
        TElement[] items = LuaConv<TElement[]>.Instance.Read(s, L, idx);
        return items == null ? null! : new List<TElement>(items);
    }

    public override void Push(LuaState s, IntPtr L, List<TElement> value)
    {
        if (value is null)
        {
            lua_pushnil(L);
            return;
        }
        // Pushing the object keeps its identity, so changes a script makes are seen by C#.
        if (s.Classes.IsRegistered(typeof(List<TElement>)))
        {
            s.Classes.PushObject(L, value);
            return;
        }
        if (!LuaState.EnsureStack(L, 3)) throw new LuaException("Lua stack overflow");
        s.NewTable(L, value.Count, 0);
        for (int i = 0; i < value.Count; i++)
        {
            LuaConv<TElement>.Instance.Push(s, L, value[i]);
            s.RawSetI(L, -2, i + 1);
        }
    }

    public override int Score(LuaState s, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TTABLE => 2,
        LUA_TNIL or LUA_TNONE => 1,
        LUA_TUSERDATA => s.Classes.TryReadObject(L, idx, out object? o) && o is List<TElement> ? 3 : -1,
        _ => -1,
    };
}

/// <summary>Dictionaries cross as tables (copies); reading walks the table with lua_next.</summary>
internal sealed class LuaDictionaryConverter<TKey, TValue> : LuaConverter<Dictionary<TKey, TValue>> where TKey : notnull
{
    public override Dictionary<TKey, TValue> Read(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) return null!;
        if (t != LUA_TTABLE) throw LuaConverters.Mismatch(L, idx, "table");
        idx = lua_absindex(L, idx);
        var result = new Dictionary<TKey, TValue>();
        if (!LuaState.EnsureStack(L, 3)) throw new LuaException("Lua stack overflow");
        // A nil key asks lua_next for the first entry.
        lua_pushnil(L);
        while (lua_next(L, idx) != 0)
        {
            // Key readers never convert in place (that would break lua_next).
            TKey k = LuaConv<TKey>.Instance.Read(s, L, -2);
            // The indexer lets a later entry replace an earlier one if two Lua keys convert to
            // equal C# keys, where Add would throw.
            result[k] = LuaConv<TValue>.Instance.Read(s, L, -1);
            // Pops the value but leaves the key, which lua_next needs to find the next entry.
            lua_settop(L, -2);
        }
        return result;
    }

    public override void Push(LuaState s, IntPtr L, Dictionary<TKey, TValue> value)
    {
        if (value is null)
        {
            lua_pushnil(L);
            return;
        }
        if (!LuaState.EnsureStack(L, 4)) throw new LuaException("Lua stack overflow");
        s.NewTable(L, 0, value.Count);
        foreach (KeyValuePair<TKey, TValue> kv in value)
        {
            // Lua refuses nil and NaN as table keys, so the key is checked before it is pushed.
            LuaConverters.CheckKey(kv.Key);
            LuaConv<TKey>.Instance.Push(s, L, kv.Key);
            LuaConv<TValue>.Instance.Push(s, L, kv.Value);
            // With the key at -2 and the value at -1, the table is at -3; storing pops both.
            s.RawSet(L, -3);
        }
    }

    public override int Score(LuaState s, IntPtr L, int idx) => lua_type(L, idx) switch { LUA_TTABLE => 2, LUA_TNIL or LUA_TNONE => 1, _ => -1 };
}
