using System.Runtime.CompilerServices;
using Ashgrove.Lua.Binding;
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua.Conversion;

/// <summary>Per-type number used to find a value type's class without a dictionary lookup.</summary>
internal static class LuaValueTypeIds
{
    private static int _last;
    public static int Next() => Interlocked.Increment(ref _last);
}

internal static class LuaValueTypeId<T>
{
    public static readonly int Id = LuaValueTypeIds.Next();
}

/// <summary>
/// Registered unmanaged structs (vectors, quaternions, colours) cross by value: a userdata holding
/// a copy, with the class's metatable. Lua allocates it; no managed memory is involved.
/// </summary>
// Unconstrained so that the converter table can name it for any T; it is only chosen for T
// without references, which is what the raw copies below need.
internal sealed unsafe class LuaValueTypeConverter<T> : LuaConverter<T>
{
    public static LuaClassInfo Info(LuaState s)
        => s.Classes.ValueInfo(LuaValueTypeId<T>.Id) ?? throw new LuaException($"value type {typeof(T).Name} is not registered");

    /// <summary>The value inside a userdata of this type, or null.</summary>
    public static void* Pointer(LuaState s, IntPtr L, int idx)
    {
        byte* p = (byte*)lua_touserdata(L, idx);
        if (p == null || lua_rawlen(L, idx) != (nuint)(LuaValueHeader.Size + Unsafe.SizeOf<T>())) return null;
        var h = (LuaValueHeader*)p;
        if (h->Magic != LuaValueHeader.MagicValue) return null;
        LuaClassInfo? info = s.Classes.ValueInfo(LuaValueTypeId<T>.Id);
        return info != null && h->ClassId == info.Id ? p + LuaValueHeader.Size : null;
    }

    public override T Read(LuaState s, IntPtr L, int idx)
    {
        void* p = Pointer(s, L, idx);
        if (p == null) throw LuaConverters.Mismatch(L, idx, Info(s).Name);
        return Unsafe.ReadUnaligned<T>(p);
    }

    public override void Push(LuaState s, IntPtr L, T value)
    {
        LuaClassInfo info = Info(s);
        byte* p = (byte*)s.NewUserdata(L, (nuint)(LuaValueHeader.Size + Unsafe.SizeOf<T>()));
        var h = (LuaValueHeader*)p;
        h->Magic = LuaValueHeader.MagicValue;
        h->ClassId = info.Id;
        Unsafe.WriteUnaligned(p + LuaValueHeader.Size, value);
        lua_rawgeti(L, LUA_REGISTRYINDEX, info.MetatableRef);
        lua_setmetatable(L, -2);
    }

    public override int Score(LuaState s, IntPtr L, int idx) => Pointer(s, L, idx) != null ? 3 : -1;
}

/// <summary>Reads any registered value userdata as a boxed value.</summary>
internal static unsafe class LuaValueUserdata
{
    public static bool TryReadBoxed(LuaState s, IntPtr L, int idx, out object? value)
    {
        value = null;
        byte* p = (byte*)lua_touserdata(L, idx);
        if (p == null || lua_rawlen(L, idx) < LuaValueHeader.Size) return false;
        var h = (LuaValueHeader*)p;
        if (h->Magic != LuaValueHeader.MagicValue) return false;
        LuaClassInfo info = s.Classes.ById(h->ClassId);
        if (info.ReadBoxed == null) return false;
        value = info.ReadBoxed(s, L, idx);
        return true;
    }
}
