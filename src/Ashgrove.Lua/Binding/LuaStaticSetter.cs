using Ashgrove.Lua.Conversion;

namespace Ashgrove.Lua.Binding;

/// <summary>Static property write: __newindex passes (class table, value); the table is ignored.</summary>
internal sealed class LuaStaticSetter<TValue> : LuaCallable
{
    private readonly Action<TValue> _set;

    public LuaStaticSetter(Action<TValue> set) { _set = set; }

    public override int ArgCount => 2;
    public override int ResultCount => 0;

    public override int Invoke(LuaState s, IntPtr L)
    {
        _set(LuaConv<TValue>.Instance.Read(s, L, 2));
        return 0;
    }
}
