using Ashgrove.Lua.Binding;

namespace Ashgrove.Lua;

/// <summary>Fields of registered value types, written in place inside the script's userdata.</summary>
public static class LuaValueFields
{
    /// <summary>A field of a value type: <c>.Field("x", v =&gt; v.X, (ref Vector3 v, float x) =&gt; v.X = x)</c>.</summary>
    public static LuaClassBuilder<T> Field<T, TValue>(this LuaClassBuilder<T> builder, string name, Func<T, TValue> get, LuaRefSetter<T, TValue>? set = null)
        where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.AddField(name, get, set == null ? null : new LuaValueFieldSetter<T, TValue>(set));
        return builder;
    }
}
