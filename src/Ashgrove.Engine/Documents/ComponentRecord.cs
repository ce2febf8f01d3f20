using System.Text.Json;

namespace Ashgrove.Engine.Documents;

/// <summary>One component of a document object: its type name, enabled flag and field values.</summary>
public sealed record ComponentRecord(string Type, bool Enabled, JsonElement? Fields);
