namespace Ashgrove.Lua.Binding;

/// <summary>
/// Built-in adapters from script functions to delegates, found by name ("Action2", "Func1") by
/// the delegate converter. The Action and Func ones are generated (LuaDelegateFactories.g.cs).
/// </summary>
internal static partial class LuaDelegateFactories
{
    public static Func<LuaFunction, Comparison<A1>> Comparison<A1>() => fn => fn.Invoke<A1, A1, int>;
    public static Func<LuaFunction, Predicate<A1>> Predicate<A1>() => fn => fn.Invoke<A1, bool>;
}
