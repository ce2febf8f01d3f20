namespace Ashgrove.Lua.Binding;

/// <summary>A member that reads its arguments and pushes its results itself (any count).</summary>
internal sealed class LuaRawCallable : LuaCallable
{
    private readonly Func<LuaCallContext, int> _fn;

    public LuaRawCallable(Func<LuaCallContext, int> fn) { _fn = fn; }

    public override int ArgCount => -1;
    public override int ResultCount => -1;

    public override int Invoke(LuaState s, IntPtr L) => _fn(new LuaCallContext(s, L));
}
