using Ashgrove.Engine.Tables;

namespace Ashgrove.Engine.Documents;

/// <summary>
/// The members a document may set on a type: content fields (public or [SerializeField], not
/// [NonSerialized]) and public settable properties, engine base classes excluded. Both come
/// from the generated engine tables of the type and its base classes.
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

    private static Dictionary<string, DocumentMember> Get(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var cached)) return cached;
            var map = new Dictionary<string, DocumentMember>(StringComparer.Ordinal);
            foreach (var f in Cloner.ContentFields(type)) map.TryAdd(f.Name, new DocumentMember(f.Name, f.Type, f.Set, DocumentMember.IsList(f.Type) ? f.Get : null));
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(EngineObject) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            {
                if (EngineTypes.Find(t) is not { } info) continue;
                foreach (var p in info.Properties) map.TryAdd(p.Name, new DocumentMember(p.Name, p.Type, Setter(p), DocumentMember.IsList(p.Type) ? p.Get : null));
            }
            Cache[type] = map;
            return map;
        }
    }

    // A setter's own failure reaches the document's error as the setter's message.
    private static Action<object, object?> Setter(EngineMember p) => (o, v) =>
    {
        try
        {
            p.Set(o, v);
        }
        catch (Exception e) when (e is not (InvalidCastException or DocumentException))
        {
            throw new System.Reflection.TargetInvocationException(e);
        }
    };
}
