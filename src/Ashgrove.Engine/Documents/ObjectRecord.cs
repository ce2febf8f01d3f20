using System.Text.Json;

namespace Ashgrove.Engine.Documents;

/// <summary>One object of a document as written: identity, hierarchy, placement and components.</summary>
public sealed class ObjectRecord
{
    internal ObjectRecord(string id, int index)
    {
        Id = id;
        Index = index;
    }

    public string Id { get; }

    /// <summary>Position in the document (0-based), which is also the sibling order.</summary>
    public int Index { get; }

    public string Name { get; internal set; } = "GameObject";

    public string? Parent { get; internal set; }

    public bool Active { get; internal set; } = true;

    public int Layer { get; internal set; }

    public string Tag { get; internal set; } = "Untagged";

    public JsonElement? Transform { get; internal set; }

    public List<ComponentRecord> Components { get; } = new();

    public override string ToString() => $"object '{Name}' (id {Id})";
}
