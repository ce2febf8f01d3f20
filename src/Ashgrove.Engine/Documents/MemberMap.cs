using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Ashgrove.Engine.Documents;

/// <summary>
/// The members a document may set on a type: content fields (public or [SerializeField], not
/// [NonSerialized]) and public settable properties, engine base classes excluded.
/// </summary>
internal static class MemberMap
{
    private static readonly Dictionary<Type, Dictionary<string, DocumentMember>> Cache = new();

    public static DocumentMember? Find(Type type, string name)
    {
        var map = Get(type);
        if (map.TryGetValue(name, out var m)) return m;
        foreach (var pair in map)
        {
            if (string.Equals(pair.Key, name, StringComparison.OrdinalIgnoreCase)) return pair.Value;
        }
        return null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptMembers.Rooted)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptMembers.Rooted)]
    private static Dictionary<string, DocumentMember> Get(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var cached)) return cached;
            var map = new Dictionary<string, DocumentMember>(StringComparer.Ordinal);
            foreach (var f in Cloner.ContentFields(type)) map.TryAdd(f.Name, new DocumentMember(f.Name, f.FieldType, f.SetValue, DocumentMember.IsList(f.FieldType) ? f.GetValue : null));
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(EngineObject) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            {
                foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    if (p.GetIndexParameters().Length != 0 || p.SetMethod is not { IsPublic: true }) continue;
                    if (typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
                    map.TryAdd(p.Name, new DocumentMember(p.Name, p.PropertyType, (o, v) => p.SetValue(o, v), DocumentMember.IsList(p.PropertyType) && p.GetMethod is { IsPublic: true } ? p.GetValue : null));
                }
            }
            Cache[type] = map;
            return map;
        }
    }
}
