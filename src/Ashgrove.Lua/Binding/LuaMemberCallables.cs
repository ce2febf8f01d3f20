using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua.Binding;

/// <summary>Raised for a member that is not registered (or not readable/writable): names class and member.</summary>
internal sealed class LuaMissingMember : LuaCallable
{
    private readonly LuaClassInfo _info;
    private readonly bool _static;

    public LuaMissingMember(LuaClassInfo info, bool isStatic)
    {
        _info = info;
        _static = isStatic;
    }

    public override int ArgCount => 3;
    public override int ResultCount => -1;

    public override int Invoke(LuaState s, IntPtr L)
    {
        string key = lua_type(L, 2) switch
        {
            LUA_TSTRING => s.ReadStringRaw(L, 2),
            LUA_TNUMBER => Conversion.LuaConverters.FormatNumber(L, 2),
            int t => "(" + LuaState.TypeName(t) + ")",
        };
        bool writing = lua_toboolean(L, 3) != 0;
        LuaMember? m = _info.FindMember(key, _static);
        string cls = _info.Name;
        if (m != null)
        {
            if (writing && m.Getter != null && m.Setter == null) throw new LuaException($"{cls}.{key} is read-only");
            if (!writing && m.Setter != null && m.Getter == null) throw new LuaException($"{cls}.{key} is write-only");
            if (writing && m.Method != null) throw new LuaException($"{cls}.{key} is a method and cannot be assigned");
        }
        throw new LuaException($"'{key}' is not a registered member of {cls}");
    }
}

/// <summary>__gc of object userdata: forgets the handle so the C# object can be collected.</summary>
internal sealed unsafe class LuaReleaseObject : LuaCallable
{
    public override int ArgCount => 1;
    public override int ResultCount => 0;

    public override int Invoke(LuaState s, IntPtr L)
    {
        LuaObjectHeader* h = LuaClassRegistry.ObjectHeader(L, 1);
        if (h != null) s.Objects.Release(h->Handle);
        return 0;
    }
}

/// <summary>Default __tostring: the object's own ToString.</summary>
internal sealed class LuaToStringMember : LuaCallable
{
    public override int ArgCount => 1;
    public override int ResultCount => 1;

    public override int Invoke(LuaState s, IntPtr L)
    {
        object? o = Conversion.LuaConv<object?>.Instance.Read(s, L, 1);
        s.PushString(L, o?.ToString() ?? "nil");
        return 1;
    }
}

/// <summary>
/// Logs the error of a guarded __gc finalizer (its message and traceback, from the handler) in
/// Lua's own words for a finalizer error; the finalizer's caller, the collector, goes on.
/// </summary>
internal sealed class LuaFinalizerReport : LuaCallable
{
    public override int ArgCount => 1;
    public override int ResultCount => 0;

    public override int Invoke(LuaState s, IntPtr L)
    {
        string text = lua_type(L, 1) == LUA_TSTRING ? s.ReadStringRaw(L, 1) : "no message";
        int line = text.IndexOf('\n', StringComparison.Ordinal);
        s.LogError(line < 0
            ? $"error in __gc metamethod ({text})"
            : $"error in __gc metamethod ({text[..line]}){text[line..]}");
        return 0;
    }
}

/// <summary>Tells the collector hold that a script has set a metatable with a __gc field.</summary>
internal sealed class LuaFinalizerNote : LuaCallable
{
    public override int ArgCount => 0;
    public override int ResultCount => 0;

    public override int Invoke(LuaState s, IntPtr L)
    {
        s.Gc.NoteScriptFinalizers();
        return 0;
    }
}
