namespace Ashgrove.Lua;

/// <summary>Operators a registered type may define for scripts.</summary>
public enum LuaMetaMethod
{
    Add,
    Sub,
    Mul,
    Div,
    Mod,
    Unm,
    Eq,
    Lt,
    Le,
    Len,
    Concat,
    ToString,
}
