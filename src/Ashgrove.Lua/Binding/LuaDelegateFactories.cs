namespace Ashgrove.Lua.Binding;

/// <summary>Built-in adapters from script functions to Action and Func delegates.</summary>
internal static class LuaDelegateFactories
{
    public static Func<LuaFunction, Action> Action0() => fn => fn.Call;
    public static Func<LuaFunction, Func<R>> Func0<R>() => fn => fn.Invoke<R>;
    public static Func<LuaFunction, Action<A1>> Action1<A1>() => fn => fn.Call<A1>;
    public static Func<LuaFunction, Func<A1, R>> Func1<A1, R>() => fn => fn.Invoke<A1, R>;
    public static Func<LuaFunction, Action<A1, A2>> Action2<A1, A2>() => fn => fn.Call<A1, A2>;
    public static Func<LuaFunction, Func<A1, A2, R>> Func2<A1, A2, R>() => fn => fn.Invoke<A1, A2, R>;
    public static Func<LuaFunction, Action<A1, A2, A3>> Action3<A1, A2, A3>() => fn => fn.Call<A1, A2, A3>;
    public static Func<LuaFunction, Func<A1, A2, A3, R>> Func3<A1, A2, A3, R>() => fn => fn.Invoke<A1, A2, A3, R>;
    public static Func<LuaFunction, Action<A1, A2, A3, A4>> Action4<A1, A2, A3, A4>() => fn => fn.Call<A1, A2, A3, A4>;
    public static Func<LuaFunction, Func<A1, A2, A3, A4, R>> Func4<A1, A2, A3, A4, R>() => fn => fn.Invoke<A1, A2, A3, A4, R>;
    public static Func<LuaFunction, Action<A1, A2, A3, A4, A5>> Action5<A1, A2, A3, A4, A5>() => fn => fn.Call<A1, A2, A3, A4, A5>;
    public static Func<LuaFunction, Func<A1, A2, A3, A4, A5, R>> Func5<A1, A2, A3, A4, A5, R>() => fn => fn.Invoke<A1, A2, A3, A4, A5, R>;
    public static Func<LuaFunction, Action<A1, A2, A3, A4, A5, A6>> Action6<A1, A2, A3, A4, A5, A6>() => fn => fn.Call<A1, A2, A3, A4, A5, A6>;
    public static Func<LuaFunction, Func<A1, A2, A3, A4, A5, A6, R>> Func6<A1, A2, A3, A4, A5, A6, R>() => fn => fn.Invoke<A1, A2, A3, A4, A5, A6, R>;
    public static Func<LuaFunction, Comparison<A1>> Comparison<A1>() => fn => fn.Invoke<A1, A1, int>;
    public static Func<LuaFunction, Predicate<A1>> Predicate<A1>() => fn => fn.Invoke<A1, bool>;
}
