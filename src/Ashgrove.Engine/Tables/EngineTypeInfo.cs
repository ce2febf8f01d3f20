namespace Ashgrove.Engine.Tables;

/// <summary>
/// What the engine knows of one type without reflection, written at compile time by the engine
/// generator: whether it is public outside its assembly, how to make one (null for an abstract
/// type or one without a constructor taking nothing), its serialized fields (declared on it, in
/// declaration order), its public settable properties, its animatable floats and its message
/// methods.
/// </summary>
public sealed record EngineTypeInfo(
    Type Type,
    bool Exported,
    Func<object>? Create,
    IReadOnlyList<EngineMember> Fields,
    IReadOnlyList<EngineMember> Properties,
    IReadOnlyList<EngineFloat> Floats,
    IReadOnlyList<EngineMessage> Messages);
