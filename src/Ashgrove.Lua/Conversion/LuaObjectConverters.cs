/*
 * Converts class instances, values typed as object, and references that C# holds to Lua values.
 * Class instances cross as userdata through the state's class registry, which also reads them
 * back. The object converter picks a C# type from the Lua type and does the reverse by runtime
 * type, copying unregistered dictionaries and lists into new tables. Tables, functions and threads
 * become LuaRef-derived wrappers: each static Make copies the stack value and stores it as a
 * reference, and both the typed converters and the object converter use it.
 */
using System.Collections;
using Ashgrove.Lua.Binding;
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua.Conversion;

/// <summary>Objects of registered (or any) classes: identity-keeping userdata.</summary>
internal sealed class LuaObjectConverter<T> : LuaConverter<T>
{
    /// <summary>
    /// Three outcomes are kept apart: nil or a missing argument gives the default, a userdata
    /// holding an object must match T, and anything else is a mismatch by Lua type. For an object
    /// of the wrong class the message uses its class name in the registry, which tells a script
    /// author more than "userdata".
    /// </summary>
    public override T Read(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) return default!;
        if (s.Classes.TryReadObject(L, idx, out object? o))
        {
            if (o is null) return default!; // gone: reads as missing
            if (o is T v) return v;
            throw new LuaArgumentException(idx, $"{typeof(T).Name} expected, got {s.Classes.ForRuntimeType(o.GetType()).Name}");
        }
        throw LuaConverters.Mismatch(L, idx, typeof(T).Name);
    }

    public override void Push(LuaState s, IntPtr L, T value)
    {
        if (value is null) lua_pushnil(L);
        else s.Classes.PushObject(L, value);
    }

    public override int Score(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) return 1;
        if (!s.Classes.TryReadObject(L, idx, out object? o)) return -1;
        // An object that is gone scores 3 because Read accepts it and returns the default.
        return o is null || o is T ? 3 : -1;
    }
}

/// <summary>object: each Lua type maps to its natural C# type and back.</summary>
internal sealed unsafe class LuaAnyConverter : LuaConverter<object>
{
    /// <summary>
    /// Boxed once and reused, so reading a boolean as object allocates nothing.
    /// </summary>
    private static readonly object True = true;
    private static readonly object False = false;

    public override object Read(LuaState s, IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TBOOLEAN: return lua_toboolean(L, idx) != 0 ? True : False;
            case LUA_TNUMBER:
                // The casts to object are needed: without them the conditional would have type
                // double, and an integer would come back as a boxed double, losing precision above
                // 2^53.
                return lua_isinteger(L, idx) != 0 ? (object)lua_tointegerx(L, idx, null) : (object)lua_tonumberx(L, idx, null);
            case LUA_TSTRING: return s.ReadStringRaw(L, idx);
            case LUA_TTABLE: return LuaTableConverter.Make(s, L, idx);
            case LUA_TFUNCTION: return LuaFunctionConverter.Make(s, L, idx);
            case LUA_TTHREAD: return LuaThreadConverter.Make(s, L, idx);
            case LUA_TUSERDATA:
                // Objects are tried first, then value types, and userdata of neither kind is kept
                // as a plain reference. An object that is gone returns null here and does not fall
                // through to the later cases.
                if (s.Classes.TryReadObject(L, idx, out object? o)) return o!;
                if (LuaValueUserdata.TryReadBoxed(s, L, idx, out object? v)) return v!;
                return LuaRefConverter.Make(s, L, idx);
            // Nil, a missing argument and light userdata end up here.
            default: return null!;
        }
    }

    public override void Push(LuaState s, IntPtr L, object value)
    {
        // The patterns match the exact boxed type, so a boxed enum does not match int and needs
        // its own case. What no case handles goes on to the collection and object handling below.
        switch (value)
        {
            case null: lua_pushnil(L); return;
            case string str: s.PushString(L, str); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case int i: lua_pushinteger(L, i); return;
            case long l: lua_pushinteger(L, l); return;
            case double d: lua_pushnumber(L, d); return;
            case float f: lua_pushnumber(L, f); return;
            case short or byte or sbyte or ushort or uint or char:
                lua_pushinteger(L, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); return;
            // Separate from the other integers because Convert.ToInt64 throws above long.MaxValue;
            // the bits are kept instead, as in the integer converter.
            case ulong ul: lua_pushinteger(L, unchecked((long)ul)); return;
            case Enum e: lua_pushinteger(L, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); return;
            case byte[] bytes: LuaConv<byte[]>.Instance.Push(s, L, bytes); return;
            case LuaRef r: r.PushOnto(L); return;
            case Delegate del when del.Target is LuaFunction fn: fn.PushOnto(L); return;
        }
        Type t = value.GetType();
        // A registered collection class stays an object with its members, and only an unregistered
        // one is copied into a table. Later changes to that table do not reach the C# collection.
        // Dictionaries are tested first, so a type that is both keeps its keys.
        if (!s.Classes.IsRegistered(t) && !t.IsValueType)
        {
            if (value is IDictionary dict) { PushDictionary(s, L, dict); return; }
            if (value is IList list) { PushList(s, L, list); return; }
        }
        s.Classes.PushObject(L, value);
    }

    private void PushList(LuaState s, IntPtr L, IList list)
    {
        // Push recurses for nested collections, and each level reserves its own slots before it
        // creates its table.
        if (!LuaState.EnsureStack(L, 4)) throw new LuaException("Lua stack overflow");
        s.NewTable(L, list.Count, 0);
        for (int i = 0; i < list.Count; i++)
        {
            Push(s, L, list[i]!);
            // The element is on top and the table just below it, hence -2. Index 0 in C# becomes 1
            // in Lua, and a null element leaves a nil at its position.
            s.RawSetI(L, -2, i + 1);
        }
    }

    private void PushDictionary(LuaState s, IntPtr L, IDictionary dict)
    {
        if (!LuaState.EnsureStack(L, 4)) throw new LuaException("Lua stack overflow");
        s.NewTable(L, 0, dict.Count);
        foreach (DictionaryEntry e in dict)
        {
            // Must come before the raw set, where a NaN key would raise a Lua error inside C#
            // code.
            LuaConverters.CheckKey(e.Key);
            Push(s, L, e.Key);
            Push(s, L, e.Value!);
            // With key and value pushed, the table is at -3. A null value is stored as nil, so its
            // key does not appear in the table.
            s.RawSet(L, -3);
        }
    }

    /// <summary>
    /// The lowest accepting score, so an overload with a closer parameter type wins over one taking
    /// object.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int idx) => 1;
}

/// <summary>Lua values held from C#.</summary>
internal sealed class LuaRefConverter : LuaConverter<LuaRef>
{
    public static LuaRef Make(LuaState s, IntPtr L, int idx)
    {
        // Ref works on the top of the stack, so a copy is pushed and the value at idx stays in
        // place for the caller.
        lua_pushvalue(L, idx);
        return new LuaRef(s, s.Ref(L));
    }

    public override LuaRef Read(LuaState s, IntPtr L, int idx) => lua_type(L, idx) <= LUA_TNIL ? null! : Make(s, L, idx);
    public override void Push(LuaState s, IntPtr L, LuaRef value) { if (value is null) lua_pushnil(L); else value.PushOnto(L); }
    public override int Score(LuaState s, IntPtr L, int idx) => 1;
}

/// <summary>A held reference to a value of one Lua type (nil reads as null); any other value is a mismatch.</summary>
internal abstract class LuaHeldConverter<T>(int luaType, string expected) : LuaConverter<T>
    where T : LuaRef
{
    /// <summary>A new reference to the value at idx, known to be of the type.</summary>
    protected abstract T Hold(LuaState s, IntPtr L, int idx);

    public override T Read(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        // The exact type is tested first, and only then does nil or a missing argument read as
        // null. Hold can therefore rely on the type and does not check it again.
        if (t == luaType) return Hold(s, L, idx);
        if (t <= LUA_TNIL) return null!;
        throw LuaConverters.Mismatch(L, idx, expected);
    }

    public override void Push(LuaState s, IntPtr L, T value) { if (value is null) lua_pushnil(L); else value.PushOnto(L); }

    public override int Score(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        // A value of another type scores -1, so overloads taking a table and a function can be
        // told apart.
        return t == luaType ? 3 : t <= LUA_TNIL ? 1 : -1;
    }
}

internal sealed class LuaTableConverter() : LuaHeldConverter<LuaTable>(LUA_TTABLE, "table")
{
    public static LuaTable Make(LuaState s, IntPtr L, int idx)
    {
        lua_pushvalue(L, idx);
        return new LuaTable(s, s.Ref(L));
    }

    protected override LuaTable Hold(LuaState s, IntPtr L, int idx) => Make(s, L, idx);
}

internal sealed class LuaFunctionConverter() : LuaHeldConverter<LuaFunction>(LUA_TFUNCTION, "function")
{
    public static LuaFunction Make(LuaState s, IntPtr L, int idx)
    {
        lua_pushvalue(L, idx);
        return new LuaFunction(s, s.Ref(L));
    }

    protected override LuaFunction Hold(LuaState s, IntPtr L, int idx) => Make(s, L, idx);
}

internal sealed class LuaThreadConverter() : LuaHeldConverter<LuaThread>(LUA_TTHREAD, "thread")
{
    public static LuaThread Make(LuaState s, IntPtr L, int idx)
    {
        // Read before the copy is pushed, because a negative idx would name a different slot
        // afterwards. The reference taken below keeps the coroutine from being collected while the
        // wrapper uses this pointer.
        IntPtr co = lua_tothread(L, idx);
        lua_pushvalue(L, idx);
        return new LuaThread(s, s.Ref(L), co, started: true);
    }

    protected override LuaThread Hold(LuaState s, IntPtr L, int idx) => Make(s, L, idx);
}
