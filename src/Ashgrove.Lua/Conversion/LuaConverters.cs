/*
 * Chooses the converter for each C# type and implements the plain ones: booleans, integers,
 * floats, strings and byte arrays, with the number formatting and error text they share. LuaConv
 * calls Create once per type and keeps the result, so the converters here hold no state and get
 * the LuaState, stack pointer and index on each call. Read looks at a slot without removing it,
 * Push adds the value on top, and Score ranks a slot for overload choice without throwing. A value
 * that does not fit raises a LuaArgumentException with its stack index, which the dispatcher turns
 * into a "bad argument" message.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua.Conversion;

internal static unsafe class LuaConverters
{
    /// <summary>
    /// The order of the tests matters. Exact types come first, and byte[] and object must precede
    /// the general reference-type case that would also accept them. Enums are tested before the
    /// unmanaged struct case and delegates before the class case, since each would otherwise match
    /// the later, broader test. What remains at the end is a struct that contains references.
    /// </summary>
    public static LuaConverter<T> Create<T>()
    {
        Type t = typeof(T);
        object c;
        if (t == typeof(bool)) c = new LuaBoolConverter();
        else if (t == typeof(int)) c = new LuaIntegerConverter<int>();
        else if (t == typeof(long)) c = new LuaIntegerConverter<long>();
        else if (t == typeof(short)) c = new LuaIntegerConverter<short>();
        else if (t == typeof(byte)) c = new LuaIntegerConverter<byte>();
        else if (t == typeof(sbyte)) c = new LuaIntegerConverter<sbyte>();
        else if (t == typeof(ushort)) c = new LuaIntegerConverter<ushort>();
        else if (t == typeof(uint)) c = new LuaIntegerConverter<uint>();
        else if (t == typeof(ulong)) c = new LuaIntegerConverter<ulong>();
        else if (t == typeof(char)) c = new LuaIntegerConverter<char>();
        else if (t == typeof(double)) c = new LuaFloatConverter<double>();
        else if (t == typeof(float)) c = new LuaFloatConverter<float>();
        else if (t == typeof(string)) c = new LuaStringConverter();
        else if (t == typeof(byte[])) c = new LuaBytesConverter();
        else if (t == typeof(object)) c = new LuaAnyConverter();
        else if (t == typeof(LuaRef)) c = new LuaRefConverter();
        else if (t == typeof(LuaTable)) c = new LuaTableConverter();
        else if (t == typeof(LuaFunction)) c = new LuaFunctionConverter();
        else if (t == typeof(LuaThread)) c = new LuaThreadConverter();
        else if (t.IsEnum) c = new LuaEnumConverter<T>();
        else if (typeof(Delegate).IsAssignableFrom(t)) c = new LuaDelegateConverter<T>();
        else if (LuaShapes.Is(t)) c = LuaShapes.Create<T>();
        else if (t.IsValueType && !RuntimeHelpers.IsReferenceOrContainsReferences<T>()) c = new LuaValueTypeConverter<T>();
        else if (!t.IsValueType) c = new LuaObjectConverter<T>();
        else c = new LuaUnsupportedConverter<T>();
        // The detour through object is needed because the compiler cannot see that T is, say, bool
        // in the branch that made a LuaBoolConverter. A branch that pairs a type with a converter
        // of another type still compiles, and fails here with an invalid cast the first time that
        // type is used.
        return (LuaConverter<T>)c;
    }

    /// <summary>Lua raises on a NaN table key (and nil, which no dictionary holds); refuse it before the raw set.</summary>
    public static void CheckKey<TKey>(TKey key)
    {
        // The patterns test the runtime type, so a NaN boxed in an object key is caught as well as
        // a key whose static type is double or float. Keys of other types pass.
        if ((key is double d && double.IsNaN(d)) || (key is float f && float.IsNaN(f)))
            throw new LuaException("a table key cannot be NaN");
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers can write the throw inside a switch
    /// expression. An index past the top is reported by the type name for "none".
    /// </summary>
    public static LuaArgumentException Mismatch(IntPtr L, int idx, string expected)
        => new(idx, $"{expected} expected, got {LuaState.TypeName(lua_type(L, idx))}");

    /// <summary>Lua's own text for a number (tostring), without converting the stack slot in place.</summary>
    public static string FormatNumber(IntPtr L, int idx)
    {
        // The subtype decides the text: the integer 3 gives "3", while the float 3.0 goes on to
        // FormatFloat and gives "3.0".
        if (lua_isinteger(L, idx) != 0) return lua_tointegerx(L, idx, null).ToString(CultureInfo.InvariantCulture);
        return FormatFloat(lua_tonumberx(L, idx, null));
    }

    public static string FormatFloat(double d)
    {
        // NaN and the infinities are handled first because .NET's names for them differ from the
        // text C prints. The sign bit of a NaN is kept, as "-nan".
        if (double.IsNaN(d)) return double.IsNegative(d) ? "-nan" : "nan";
        if (double.IsPositiveInfinity(d)) return "inf";
        if (double.IsNegativeInfinity(d)) return "-inf";
        // Fourteen significant digits correspond to Lua's "%.14g". For example, 0.1 gives "0.1",
        // and 1e15 gives "1E+15", which is rewritten below.
        string s = d.ToString("G14", CultureInfo.InvariantCulture);
        if (s.Contains('E'))
        {
            // C's %g writes at least two exponent digits: 1e+15, 1e-05.
            int e = s.IndexOf('E');
            string mantissa = s[..e];
            string exp = s[(e + 1)..];
            char sign = exp[0] == '-' ? '-' : '+';
            // The sign was saved above, so only digits are left to pad: "1E+100" splits into "1"
            // and "+100", and is joined again as "1e+100".
            exp = exp.TrimStart('+', '-').PadLeft(2, '0');
            return mantissa + "e" + sign + exp;
        }
        // A float with a whole value needs the suffix to stay distinct from an integer: 3.0
        // formats as "3" and becomes "3.0".
        return s.Contains('.') ? s : s + ".0";
    }
}

internal sealed class LuaBoolConverter : LuaConverter<bool>
{
    public override bool Read(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TBOOLEAN) return lua_toboolean(L, idx) != 0;
        // LUA_TNONE is -1 and LUA_TNIL is 0, so this one test covers a missing argument and an
        // explicit nil. Both read as false, but a number or string is a mismatch and is not judged
        // by Lua truthiness.
        if (t <= LUA_TNIL) return false;
        throw LuaConverters.Mismatch(L, idx, "boolean");
    }

    public override void Push(LuaState s, IntPtr L, bool value) => lua_pushboolean(L, value ? 1 : 0);

    public override int Score(LuaState s, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TBOOLEAN => 3,
        LUA_TNIL or LUA_TNONE => 1,
        _ => -1,
    };
}

/// <summary>
/// One implementation for the integer types and char. Lua holds a signed 64-bit integer, so
/// narrower types need a range check on the way in, and ulong is carried as the same 64 bits.
/// </summary>
internal sealed unsafe class LuaIntegerConverter<T> : LuaConverter<T> where T : IBinaryInteger<T>
{
    public override T Read(LuaState s, IntPtr L, int idx)
    {
        int ok;
        // Accepts integers, floats with a whole value such as 2.0, and strings that convert to
        // one. On failure the returned number is 0, so ok must be checked before v is used.
        long v = lua_tointegerx(L, idx, &ok);
        if (ok == 0)
        {
            // Numeric strings convert, as in Lua's own library functions.
            if (lua_type(L, idx) == LUA_TNUMBER) throw new LuaArgumentException(idx, "number has no integer representation");
            throw LuaConverters.Mismatch(L, idx, "number");
        }
        // ulong above long.MaxValue comes back as the negative long Lua holds; keep the bits.
        if (typeof(T) == typeof(ulong)) return T.CreateTruncating(v);
        // Saturating and comparing with the input detects overflow for any width: 300 read as a
        // byte becomes 255, which differs from 300, so it is refused. A value of -1 read as uint
        // becomes 0 and is refused too.
        T r = T.CreateSaturating(v);
        if (long.CreateTruncating(r) != v) throw new LuaArgumentException(idx, $"number {v} out of range for {typeof(T).Name}");
        return r;
    }

    /// <summary>
    /// A ulong above long.MaxValue wraps: ulong.MaxValue is pushed as -1, and Read turns -1 back
    /// into ulong.MaxValue.
    /// </summary>
    public override void Push(LuaState s, IntPtr L, T value) => lua_pushinteger(L, long.CreateTruncating(value));

    /// <summary>
    /// Numeric strings score -1 although Read converts them, so a string does not select an integer
    /// overload. Range is not part of the score: 300 scores 3 for byte, and Read then reports it.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TNUMBER) return -1;
        if (lua_isinteger(L, idx) != 0) return 3;
        int ok;
        lua_tointegerx(L, idx, &ok);
        return ok != 0 ? 2 : -1;
    }
}

internal sealed unsafe class LuaFloatConverter<T> : LuaConverter<T> where T : IFloatingPoint<T>
{
    public override T Read(LuaState s, IntPtr L, int idx)
    {
        int ok;
        double d = lua_tonumberx(L, idx, &ok);
        if (ok == 0) throw LuaConverters.Mismatch(L, idx, "number");
        // Narrowing to float rounds, and a magnitude too large for float becomes infinity instead
        // of an error.
        return T.CreateTruncating(d);
    }

    public override void Push(LuaState s, IntPtr L, T value) => lua_pushnumber(L, double.CreateTruncating(value));

    public override int Score(LuaState s, IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TNUMBER) return -1;
        // The reverse of the integer ranking: given 3 an integer overload wins over a
        // floating-point one, and given 3.5 the floating-point one wins.
        return lua_isinteger(L, idx) != 0 ? 2 : 3;
    }
}

internal sealed class LuaStringConverter : LuaConverter<string>
{
    public override string Read(LuaState s, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TSTRING => s.ReadStringRaw(L, idx),
        LUA_TNUMBER => LuaConverters.FormatNumber(L, idx),
        LUA_TNIL or LUA_TNONE => null!,
        _ => throw LuaConverters.Mismatch(L, idx, "string"),
    };

    public override void Push(LuaState s, IntPtr L, string value)
    {
        if (value is null) lua_pushnil(L);
        else s.PushString(L, value);
    }

    /// <summary>
    /// A number scores only 1 because it has to be formatted, so a numeric overload is preferred
    /// for it.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TSTRING => 3,
        LUA_TNUMBER => 1,
        LUA_TNIL or LUA_TNONE => 1,
        _ => -1,
    };
}

internal sealed unsafe class LuaBytesConverter : LuaConverter<byte[]>
{
    /// <summary>
    /// Takes strings only; unlike the string converter it does not format numbers.
    /// </summary>
    public override byte[] Read(LuaState s, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TSTRING => LuaState.ReadBytesRaw(L, idx),
        LUA_TNIL or LUA_TNONE => null!,
        _ => throw LuaConverters.Mismatch(L, idx, "string"),
    };

    public override void Push(LuaState s, IntPtr L, byte[] value)
    {
        if (value is null)
        {
            lua_pushnil(L);
            return;
        }
        // Pinning an empty array yields a null pointer. The address of the local replaces it so
        // that PushBytes gets a non-null pointer, and with length 0 there is nothing to read from
        // it.
        fixed (byte* p = value) s.PushBytes(L, p == null ? (byte*)&p : p, (nuint)value.Length);
    }

    public override int Score(LuaState s, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TSTRING => 3,
        LUA_TNIL or LUA_TNONE => 1,
        _ => -1,
    };
}

/// <summary>
/// Creating this converter succeeds, so a type that cannot cross fails only when a value is read or
/// pushed. Its score of -1 keeps such an overload from being chosen.
/// </summary>
internal sealed class LuaUnsupportedConverter<T> : LuaConverter<T>
{
    private static LuaException Error() => new($"values of type {typeof(T).Name} cannot cross to Lua (a struct holding references)");
    public override T Read(LuaState s, IntPtr L, int idx) => throw Error();
    public override void Push(LuaState s, IntPtr L, T value) => throw Error();
    public override int Score(LuaState s, IntPtr L, int idx) => -1;
}
