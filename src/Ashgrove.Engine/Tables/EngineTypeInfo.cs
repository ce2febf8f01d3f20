namespace Ashgrove.Engine.Tables;

/// <summary>
/// What the engine knows of one type without reflection: how to make one, its serialized
/// fields (declared on it, in declaration order), its public settable properties, its
/// animatable floats and its message methods. Written at compile time by the engine generator.
/// </summary>
public sealed class EngineTypeInfo
{
    public EngineTypeInfo(Type type, bool exported, Func<object>? create, EngineMember[] fields, EngineMember[] properties, EngineFloat[] floats, EngineMessage[] messages)
    {
        Type = type;
        Exported = exported;
        Create = create;
        Fields = fields;
        Properties = properties;
        Floats = floats;
        Messages = messages;
    }

    public Type Type { get; }

    /// <summary>Public from outside its assembly.</summary>
    public bool Exported { get; }

    /// <summary>Null for an abstract type or one without a constructor taking nothing.</summary>
    public Func<object>? Create { get; }

    public IReadOnlyList<EngineMember> Fields { get; }

    public IReadOnlyList<EngineMember> Properties { get; }

    public IReadOnlyList<EngineFloat> Floats { get; }

    public IReadOnlyList<EngineMessage> Messages { get; }
}
