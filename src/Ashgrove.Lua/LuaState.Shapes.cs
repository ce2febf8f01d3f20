using Ashgrove.Lua.Conversion;

namespace Ashgrove.Lua;

public sealed partial class LuaState
{
    private readonly Dictionary<Type, object> _shapes = new();

    /// <summary>
    /// Lets <typeparamref name="TElement"/>[] cross as a sequence table. Needed in a native build,
    /// where converters for element types cannot be made on first use; harmless with a JIT.
    /// </summary>
    public void RegisterArray<TElement>() => _shapes[typeof(TElement[])] = new LuaArrayConverter<TElement>();

    /// <summary>Lets List&lt;TElement&gt; (and TElement[], which it is read through) cross.</summary>
    public void RegisterList<TElement>()
    {
        RegisterArray<TElement>();
        _shapes[typeof(List<TElement>)] = new LuaListConverter<TElement>();
    }

    public void RegisterDictionary<TKey, TValue>() where TKey : notnull
        => _shapes[typeof(Dictionary<TKey, TValue>)] = new LuaDictionaryConverter<TKey, TValue>();

    public void RegisterNullable<T>() where T : struct => _shapes[typeof(T?)] = new LuaNullableConverter<T>();

    internal LuaConverter<T>? ShapeConverter<T>() => _shapes.TryGetValue(typeof(T), out object? c) ? (LuaConverter<T>)c : null;

    /// <summary>
    /// The array, list, dictionary and nullable types that registered members and delegate
    /// adapters pass, and the delegate types they take, that a native build cannot convert:
    /// shapes not registered and delegates without an adapter. Empty when everything is.
    /// </summary>
    public IReadOnlyList<Type> TypesNeedingRegistration()
    {
        var seen = new HashSet<Type>();
        var missing = new List<Type>();
        foreach (Binding.LuaCallable c in Callables) Visit(c.GetType(), seen, missing, top: true);
        foreach (Type d in _delegateFactories.Keys) Visit(d, seen, missing, top: true);
        return missing;
    }

    private void Visit(Type t, HashSet<Type> seen, List<Type> missing, bool top)
    {
        if (!seen.Add(t)) return;
        if (!top)
        {
            if (LuaShapes.Is(t) && t != typeof(byte[]) && !_shapes.ContainsKey(t)) missing.Add(t);
            else if (typeof(Delegate).IsAssignableFrom(t) && t != typeof(Action) && !_delegateFactories.ContainsKey(t)) missing.Add(t);
        }
        if (t.IsArray) Visit(t.GetElementType()!, seen, missing, top: false);
        if (t.IsGenericType)
            foreach (Type a in t.GetGenericArguments()) Visit(a, seen, missing, top: false);
    }
}
