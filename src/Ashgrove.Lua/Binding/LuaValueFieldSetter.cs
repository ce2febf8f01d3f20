/*
 * Argument 1 is checked and argument 2 converted before the write, so a failure in either leaves
 * the field unchanged.
 */
using Ashgrove.Lua.Conversion;

namespace Ashgrove.Lua.Binding;

/// <summary>Writes a field of a value held by a script userdata, in place.</summary>
internal sealed unsafe class LuaValueFieldSetter<T, TValue> : LuaCallable where T : unmanaged
{
    private readonly LuaRefSetter<T, TValue> _set;

    public LuaValueFieldSetter(LuaRefSetter<T, TValue> set) { _set = set; }

    public override int ArgCount => 2;
    public override int ResultCount => 0;

    public override int Invoke(LuaState s, IntPtr L)
    {
        T* p = (T*)LuaValueTypeConverter<T>.Pointer(s, L, 1);
        if (p == null) throw new LuaArgumentException(1, $"{typeof(T).Name} expected");
        // Lua does not move userdata blocks and argument 1 stays on the stack, so p remains valid
        // during this conversion.
        TValue v = LuaConv<TValue>.Instance.Read(s, L, 2);
        _set(ref *p, v);
        return 0;
    }
}
