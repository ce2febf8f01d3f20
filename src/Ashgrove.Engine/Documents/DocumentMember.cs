namespace Ashgrove.Engine.Documents;

/// <summary>A field or settable property that a document value is written to.</summary>
internal sealed record DocumentMember(string Name, Type Type, Action<object, object?> Set);
