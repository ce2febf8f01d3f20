using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Ashgrove.Engine.Documents;

/// <summary>
/// Resolves the type names written in documents and configuration assets: a registered alias
/// (a short name chosen by the class's owner), a full name, or the short name of a public engine
/// type. Lookups are cached; unregistered full names are searched for once per set of loaded
/// assemblies, never on every lookup.
/// </summary>
public static class TypeRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> Registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type?> Found = new(StringComparer.Ordinal);
    private static Dictionary<string, Type>? engineShortNames;
    private static int assemblyCountAtLastMiss;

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
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (Found.TryGetValue(name, out var cached) && (cached != null || assemblies.Length == assemblyCountAtLastMiss)) return cached;
            var found = SearchFullName(name, assemblies);
            Found[name] = found;
            if (found == null) assemblyCountAtLastMiss = assemblies.Length;
            return found;
        }
    }

    /// <summary>The type for a name that must derive from <paramref name="baseType"/>, or null.</summary>
    public static Type? Resolve(string? name, Type baseType)
    {
        var t = Resolve(name);
        return t != null && baseType.IsAssignableFrom(t) ? t : null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026:RequiresUnreferencedCode", Justification = KeptMembers.Rooted)]
    private static Type? SearchFullName(string name, Assembly[] assemblies)
    {
        foreach (var a in assemblies)
        {
            if (a.IsDynamic) continue;
            var t = a.GetType(name, throwOnError: false);
            if (t != null) return t;
        }
        return null;
    }

    // Public engine objects (Transform, Sprite, TextAsset and the UI and rendering types) go by
    // their short names without each owner having to register them.
    [UnconditionalSuppressMessage("Trimming", "IL2026:RequiresUnreferencedCode", Justification = KeptMembers.Rooted)]
    private static Dictionary<string, Type> IndexEngineTypes()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        var duplicates = new HashSet<string>();
        foreach (var t in typeof(TypeRegistry).Assembly.GetExportedTypes())
        {
            if (!typeof(EngineObject).IsAssignableFrom(t) || t.IsGenericTypeDefinition) continue;
            if (!map.TryAdd(t.Name, t)) duplicates.Add(t.Name);
        }
        foreach (var d in duplicates) map.Remove(d);
        return map;
    }
}
