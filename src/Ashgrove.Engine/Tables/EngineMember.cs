namespace Ashgrove.Engine.Tables;

/// <summary>
/// A serialized field or a settable property of a type's table, with typed access compiled in.
/// Get is null for a property without a public getter.
/// </summary>
public sealed record EngineMember(string Name, Type Type, Func<object, object?>? Get, Action<object, object?> Set);
