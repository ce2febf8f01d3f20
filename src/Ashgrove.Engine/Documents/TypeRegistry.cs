using Ashgrove.Engine.Tables;

namespace Ashgrove.Engine.Documents;

/// <summary>
/// Resolves the type names written in documents and configuration assets: a registered alias
/// (a short name chosen by the class's owner), a full name, or the short name of a public engine
/// type. Full names are those of the generated engine tables; nothing is searched for by
/// reflection.
/// </summary>
public static class TypeRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> Registered = new(StringComparer.Ordinal);
    private static Dictionary<string, Type>? engineShortNames;

    /// <summary>Registers a type under its full name and, when given, a short alias.</summary>
    public static void Register(Type type, string? alias = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (Gate)
        {
            Registered[type.FullName ?? type.Name] = type;
            if (!string.IsNullOrEmpty(alias))
            {
                if (Registered.TryGetValue(alias, out var existing) && existing != type)
                    throw new InvalidOperationException($"type alias '{alias}' is already registered for {existing.FullName}");
                Registered[alias] = type;
            }
        }
    }

    public static void Register<T>(string? alias = null) => Register(typeof(T), alias);

    /// <summary>The type for a name, or null when none is known.</summary>
    public static Type? Resolve(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        lock (Gate)
        {
            if (Registered.TryGetValue(name, out var t)) return t;
            engineShortNames ??= IndexEngineTypes();
            if (engineShortNames.TryGetValue(name, out t)) return t;
        }
        // Full names come from the generated tables: an assembly's are there once it is in use.
        return EngineTypes.FindByFullName(name);
    }

    /// <summary>The type for a name that must derive from <paramref name="baseType"/>, or null.</summary>
    public static Type? Resolve(string? name, Type baseType)
    {
        var t = Resolve(name);
        return t != null && baseType.IsAssignableFrom(t) ? t : null;
    }

    // Public engine objects (Transform, Sprite, TextAsset and the UI and rendering types) go by
    // their short names without each owner having to register them.
    private static Dictionary<string, Type> IndexEngineTypes()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        var duplicates = new HashSet<string>();
        foreach (var info in EngineTypes.All().OrderBy(i => i.Type.FullName, StringComparer.Ordinal))
        {
            var t = info.Type;
            if (!info.Exported || t.Assembly != typeof(TypeRegistry).Assembly || !typeof(EngineObject).IsAssignableFrom(t)) continue;
            if (!map.TryAdd(t.Name, t)) duplicates.Add(t.Name);
        }
        foreach (var d in duplicates) map.Remove(d);
        return map;
    }
}
