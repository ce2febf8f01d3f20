/*
 * Converts enums, nullable structs and delegates. Enums travel as integers through a
 * reinterpretation of their bits, and nullables add nil handling around the converter of the
 * underlying type. A Lua function becomes a delegate by taking a reference to it and passing that
 * to an adapter, either one registered on the state or a built-in one found once per delegate
 * type. Pushing such a delegate gives back the Lua function where its target still shows it.
 */
using System.Runtime.CompilerServices;
using Ashgrove.Lua.Binding;
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua.Conversion;

/// <summary>Enumerations are integers in Lua.</summary>
// Unconstrained so that the converter table can name it for any T; it is only chosen for enums.
internal sealed unsafe class LuaEnumConverter<T> : LuaConverter<T>
{
    /// <summary>
    /// Computed once per enum type; it selects the width for Read and the width and sign for Push.
    /// </summary>
    private static readonly TypeCode Code = Type.GetTypeCode(typeof(T).GetEnumUnderlyingType());

    public override T Read(LuaState s, IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TNUMBER) throw LuaConverters.Mismatch(L, idx, typeof(T).Name);
        int ok;
        long v = lua_tointegerx(L, idx, &ok);
        if (ok == 0) throw new LuaArgumentException(idx, "number has no integer representation");
        // Keeps only the low bits that fit the underlying type, with no range check: 257 read as a
        // byte enum becomes 1. Signed and unsigned types of one width share a case because only
        // the bits are copied.
        switch (Code)
        {
            case TypeCode.SByte or TypeCode.Byte: { byte b = (byte)v; return Unsafe.As<byte, T>(ref b); }
            case TypeCode.Int16 or TypeCode.UInt16: { short b = (short)v; return Unsafe.As<short, T>(ref b); }
            case TypeCode.Int32 or TypeCode.UInt32: { int b = (int)v; return Unsafe.As<int, T>(ref b); }
            default: return Unsafe.As<long, T>(ref v);
        }
    }

    public override void Push(LuaState s, IntPtr L, T value)
    {
        // Sign matters here, unlike in Read, because the value is widened: the bits 0xFF must
        // become -1 for an sbyte enum but 255 for a byte enum.
        long v = Code switch
        {
            TypeCode.SByte => Unsafe.As<T, sbyte>(ref value),
            TypeCode.Byte => Unsafe.As<T, byte>(ref value),
            TypeCode.Int16 => Unsafe.As<T, short>(ref value),
            TypeCode.UInt16 => Unsafe.As<T, ushort>(ref value),
            TypeCode.Int32 => Unsafe.As<T, int>(ref value),
            TypeCode.UInt32 => Unsafe.As<T, uint>(ref value),
            _ => Unsafe.As<T, long>(ref value),
        };
        lua_pushinteger(L, v);
    }

    public override int Score(LuaState s, IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TNUMBER) return -1;
        return lua_isinteger(L, idx) != 0 ? 3 : 1;
    }
}

internal sealed class LuaNullableConverter<T> : LuaConverter<T?> where T : struct
{
    public override T? Read(LuaState s, IntPtr L, int idx)
        => lua_type(L, idx) <= LUA_TNIL ? null : LuaConv<T>.Instance.Read(s, L, idx);

    public override void Push(LuaState s, IntPtr L, T? value)
    {
        if (value.HasValue) LuaConv<T>.Instance.Push(s, L, value.GetValueOrDefault());
        else lua_pushnil(L);
    }

    /// <summary>
    /// Nil scores 2, above the 1 that most converters here give it, so a nullable parameter is
    /// preferred when a script passes nil.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int idx)
        => lua_type(L, idx) <= LUA_TNIL ? 2 : LuaConv<T>.Instance.Score(s, L, idx);
}

/// <summary>A script function where a delegate is expected becomes a typed delegate over a held reference.</summary>
internal sealed class LuaDelegateConverter<T> : LuaConverter<T>
{
    /// <summary>
    /// Null when there is no built-in adapter for T; that becomes an error only if a function is
    /// read and the state has no adapter either.
    /// </summary>
    private static readonly Func<LuaFunction, T>? BuiltIn = LuaDelegateFactories.Find<T>();

    public override T Read(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) return default!;
        if (t == LUA_TFUNCTION)
        {
            // An adapter registered on the state wins over the built-in one. The lookup comes
            // before Make, so a missing adapter throws before a reference to the function is
            // taken.
            Func<LuaFunction, T> factory = s.DelegateFactory<T>() ?? BuiltIn
                ?? throw new LuaArgumentException(idx, $"no delegate adapter registered for {LuaShapes.Name(typeof(T))}");
            return factory(LuaFunctionConverter.Make(s, L, idx));
        }
        // A delegate that was pushed as an object comes back as the same delegate, without an
        // adapter.
        if (s.Classes.TryReadObject(L, idx, out object? o) && o is T d) return d;
        throw LuaConverters.Mismatch(L, idx, "function");
    }

    public override void Push(LuaState s, IntPtr L, T value)
    {
        // An adapter such as fn.Invoke has the LuaFunction itself as its target, so the original
        // function can be pushed. A delegate with another target, including a lambda that captured
        // the function, goes out as an object.
        if (value is null) lua_pushnil(L);
        else if (((Delegate)(object)value).Target is LuaFunction fn) fn.PushOnto(L);
        else s.Classes.PushObject(L, value);
    }

    public override int Score(LuaState s, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TFUNCTION => 3,
        LUA_TNIL or LUA_TNONE => 1,
        _ => -1,
    };
}
