namespace Ashgrove.Engine.Tables;

/// <summary>A serialized field or a settable property of a type's table, with typed access compiled in.</summary>
public sealed class EngineMember
{
    public EngineMember(string name, Type type, Func<object, object?>? get, Action<object, object?> set)
    {
        Name = name;
        Type = type;
        Get = get;
        Set = set;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>Null for a property without a public getter.</summary>
    public Func<object, object?>? Get { get; }

    public Action<object, object?> Set { get; }
}
