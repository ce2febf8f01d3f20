namespace Ashgrove.Engine.Tables;

/// <summary>
/// The tables of every engine object and serializable type, registered by each assembly's
/// generated module initializer the first time the assembly is used.
/// </summary>
public static class EngineTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, EngineTypeInfo> Infos = new();
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Func<object>> Lists = new();

    public static void Register(EngineTypeInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        lock (Gate)
        {
            Infos[info.Type] = info;
            ByName[info.Type.FullName ?? info.Type.Name] = info.Type;
        }
    }

    /// <summary>A List&lt;E&gt; type that serialized members hold, with how to make an empty one.</summary>
    public static void RegisterList(Type listType, Func<object> create)
    {
        ArgumentNullException.ThrowIfNull(listType);
        ArgumentNullException.ThrowIfNull(create);
        lock (Gate) Lists[listType] = create;
    }

    /// <summary>The table of a type, or null when none was generated for it.</summary>
    public static EngineTypeInfo? Find(Type type)
    {
        lock (Gate) return Infos.GetValueOrDefault(type);
    }

    internal static Type? FindByFullName(string name)
    {
        lock (Gate) return ByName.GetValueOrDefault(name);
    }

    internal static EngineTypeInfo[] All()
    {
        lock (Gate) return Infos.Values.ToArray();
    }

    /// <summary>A new instance of a tabled type, or null when it has no table or cannot be made.</summary>
    internal static object? TryCreate(Type type)
    {
        Func<object>? create;
        lock (Gate) create = Infos.GetValueOrDefault(type)?.Create ?? Lists.GetValueOrDefault(type);
        return create?.Invoke();
    }

    /// <summary>A new instance of a tabled type; a type without a table is an error that names it.</summary>
    internal static object Create(Type type)
        => TryCreate(type) ?? throw new InvalidOperationException(Find(type) == null
            ? $"{type.FullName} has no engine table: only types of assemblies built with the engine generator can be made by type"
            : $"{type.FullName} cannot be made: it is abstract or has no constructor without parameters");
}
