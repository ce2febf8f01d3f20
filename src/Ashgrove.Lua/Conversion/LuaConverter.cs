namespace Ashgrove.Lua.Conversion;

/// <summary>Moves values of one C# type across the stack. One instance per type, found statically.</summary>
internal abstract class LuaConverter<T>
{
    /// <summary>Reads the value at idx; throws <see cref="LuaArgumentException"/> when it does not fit.</summary>
    public abstract T Read(LuaState s, IntPtr L, int idx);

    public abstract void Push(LuaState s, IntPtr L, T value);

    /// <summary>Fit of the value at idx for overload choice: 3 exact, 2 converted, 1 nil or any, -1 no.</summary>
    public abstract int Score(LuaState s, IntPtr L, int idx);
}

/// <summary>The converter of T, chosen once per type.</summary>
internal static class LuaConv<T>
{
    public static readonly LuaConverter<T> Instance = LuaConverters.Create<T>();
}
