namespace Ashgrove.Engine.Documents;

/// <summary>
/// A field or settable property that a document value is written to. A list member's current
/// value is read too (Get; null for other members): a list already there is filled in place
/// rather than made anew.
/// </summary>
internal sealed record DocumentMember(string Name, Type Type, Action<object, object?> Set, Func<object, object?>? Get)
{
    public static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
