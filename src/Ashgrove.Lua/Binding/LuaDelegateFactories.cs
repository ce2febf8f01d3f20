using System.Diagnostics.CodeAnalysis;

using System.Runtime.CompilerServices;

namespace Ashgrove.Lua.Binding;

/// <summary>
/// Built-in adapters from script functions to delegates, for delegate types that have no
/// registered adapter. The Action and Func ones are generated (LuaDelegateFactories.g.cs).
/// </summary>
internal static partial class LuaDelegateFactories
{
    public static Func<LuaFunction, Comparison<A1>> Comparison<A1>() => fn => fn.Invoke<A1, A1, int>;
    public static Func<LuaFunction, Predicate<A1>> Predicate<A1>() => fn => fn.Invoke<A1, bool>;

    /// <summary>
    /// The adapter for <typeparamref name="T"/>. A generic one is made for its type arguments, which
    /// needs code made at run time: a native build has only Action and registered adapters.
    /// </summary>
    public static Func<LuaFunction, T>? Find<T>()
    {
        if (typeof(T) == typeof(Action)) return (Func<LuaFunction, T>)(object)Action0();
        if (!RuntimeFeature.IsDynamicCodeSupported || Conversion.LuaShapes.RegisteredOnly || !typeof(T).IsGenericType) return null;
        return MakeGeneric<T>();
    }

    [RequiresDynamicCode("makes a generic adapter for the delegate's type arguments")]
    private static Func<LuaFunction, T>? MakeGeneric<T>()
    {
        Type def = typeof(T).GetGenericTypeDefinition();
        Type[] args = typeof(T).GetGenericArguments();
        object? made = MakeGeneric(def, args)
            ?? (def == typeof(Comparison<>) ? Make(typeof(LuaDelegateFactories).GetMethod(nameof(Comparison))!.MakeGenericMethod(args))
            : def == typeof(Predicate<>) ? Make(typeof(LuaDelegateFactories).GetMethod(nameof(Predicate))!.MakeGenericMethod(args)) : null);
        return (Func<LuaFunction, T>?)made;
    }

    private static object? Make(System.Reflection.MethodInfo factory) => factory.Invoke(null, null);
}
