using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Ashgrove.Lua.Conversion;

/// <summary>
/// Arrays, lists, dictionaries and nullables. Their converters are generic over the element
/// types, which a T cannot be taken apart into without code made at run time: with a JIT the
/// converter is made on first use; a native build finds the one registered on the state
/// (<see cref="LuaState.RegisterArray{TElement}"/> and the like).
/// </summary>
internal static class LuaShapes
{
    public static bool Is(Type t)
    {
        if (Nullable.GetUnderlyingType(t) != null || (t.IsArray && t.GetArrayRank() == 1)) return true;
        if (!t.IsGenericType) return false;
        Type def = t.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(Dictionary<,>);
    }

    /// <summary>
    /// Converters and delegate adapters are made on first use only with a JIT. The switch
    /// "Ashgrove.Lua.RegisteredOnly" makes a JIT process behave as the native build does, so
    /// tests find a shape or delegate type that some path uses and nobody registered.
    /// </summary>
    internal static readonly bool RegisteredOnly = AppContext.TryGetSwitch("Ashgrove.Lua.RegisteredOnly", out bool only) && only;

    public static LuaConverter<T> Create<T>()
        => RuntimeFeature.IsDynamicCodeSupported && !RegisteredOnly ? Make<T>() : new LuaRegisteredShapeConverter<T>();

    [RequiresDynamicCode("makes the converter for the shape's element types")]
    [UnconditionalSuppressMessage("Trimming", "IL2091", Justification = "the nullable converter's struct constraint needs a parameterless constructor, which every value type has")]
    internal static LuaConverter<T> Make<T>()
    {
        Type t = typeof(T);
        Type made;
        if (Nullable.GetUnderlyingType(t) is Type u) made = typeof(LuaNullableConverter<>).MakeGenericType(u);
        else if (t.IsArray) made = typeof(LuaArrayConverter<>).MakeGenericType(t.GetElementType()!);
        else if (t.GetGenericTypeDefinition() == typeof(List<>)) made = typeof(LuaListConverter<>).MakeGenericType(t.GetGenericArguments());
        else made = typeof(LuaDictionaryConverter<,>).MakeGenericType(t.GetGenericArguments());
        // Converters hold no state: no constructor needs to run.
        return (LuaConverter<T>)RuntimeHelpers.GetUninitializedObject(made);
    }

    /// <summary>How a script author writes the type in a message: "Vector3[]", "List&lt;string&gt;".</summary>
    public static string Name(Type t)
    {
        if (t.IsArray) return Name(t.GetElementType()!) + "[]";
        if (Nullable.GetUnderlyingType(t) is Type u) return Name(u) + "?";
        if (!t.IsGenericType) return t.Name;
        string bare = t.Name[..t.Name.IndexOf('`')];
        return $"{bare}<{string.Join(", ", t.GetGenericArguments().Select(Name))}>";
    }
}

/// <summary>A shape's converter in a build without run-time code: the one registered on the state.</summary>
internal sealed class LuaRegisteredShapeConverter<T> : LuaConverter<T>
{
    private static LuaConverter<T> Of(LuaState s)
        => s.ShapeConverter<T>() ?? throw new LuaException(
            $"{LuaShapes.Name(typeof(T))} crosses to scripts only once registered on the state (RegisterArray, RegisterList, RegisterDictionary, RegisterNullable)");

    public override T Read(LuaState s, IntPtr L, int idx) => Of(s).Read(s, L, idx);

    public override void Push(LuaState s, IntPtr L, T value) => Of(s).Push(s, L, value);

    public override int Score(LuaState s, IntPtr L, int idx) => Of(s).Score(s, L, idx);
}
