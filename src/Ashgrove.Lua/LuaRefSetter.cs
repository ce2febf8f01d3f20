namespace Ashgrove.Lua;

/// <summary>Writes a field of a value type in place (the script's userdata holds the value).</summary>
public delegate void LuaRefSetter<T, in TValue>(ref T target, TValue value);
