/*
 * Parses document JSON into ObjectRecords and checks its shape on the way. Parse reads the text,
 * then hands each entry of "objects" to ReadObject, which uses ReadString and IdText for the
 * simple values. The first shape error throws a DocumentException, so no partly read document is
 * returned, whichever way its objects would later be built. Duplicate ids, unknown parents and
 * unknown type names pass through here and are met by DocumentBuilder. Transform and component
 * fields stay as raw JsonElements, because their types are not known until then.
 */
using System.Text.Json;

namespace Ashgrove.Engine.Documents;

/// <summary>
/// A parsed scene or template document: objects with ids, parents, placement and components.
/// Parsing checks the shape; types and fields are checked when the objects are built.
/// </summary>
public sealed class ObjectDocument
{
    private ObjectDocument(string name, List<ObjectRecord> objects)
    {
        Name = name;
        Objects = objects;
    }

    /// <summary>The document's name as errors quote it (its asset path).</summary>
    public string Name { get; }

    /// <summary>
    /// Kept in the order of the file; a parent may come after its children.
    /// </summary>
    public IReadOnlyList<ObjectRecord> Objects { get; }

    public static ObjectDocument Parse(ReadOnlySpan<byte> utf8Json, string documentName)
    {
        JsonElement root;
        try
        {
            // The span is copied because JsonDocument.Parse takes memory, not a span, of UTF-8
            // bytes.
            using var doc = JsonDocument.Parse(utf8Json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Clone detaches the tree from doc, which is disposed on leaving the block; the
            // records keep elements of it long afterwards.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new DocumentException($"Document '{documentName}' is not valid JSON: {e.Message}", e);
        }
        // The kind is tested first because TryGetProperty throws on anything but an object. An
        // empty array passes and gives a document with no objects.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new DocumentException($"Document '{documentName}' has no \"objects\" array");
        var list = new List<ObjectRecord>();
        int index = 0;
        foreach (var o in objects.EnumerateArray())
        {
            list.Add(ReadObject(o, documentName, index));
            index++;
        }
        return new ObjectDocument(documentName, list);
    }

    private static ObjectRecord ReadObject(JsonElement o, string doc, int index)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new DocumentException($"Document '{doc}', object #{index}: not a JSON object");
        // The id is read first because later messages quote it. A kind other than number or
        // string, null included, makes IdText return null and fails here; a missing id is caught
        // on the next line.
        string id = o.TryGetProperty("id", out var idEl) ? IdText(idEl) ?? throw new DocumentException($"Document '{doc}', object #{index}: \"id\" must be a number or a string") : "";
        if (id.Length == 0) throw new DocumentException($"Document '{doc}', object #{index}: missing \"id\"");
        var record = new ObjectRecord(id, index)
        {
            Name = ReadString(o, "name", doc, id) ?? "GameObject",
            Tag = ReadString(o, "tag", doc, id) ?? "Untagged",
        };
        // Null counts as no parent, the same as leaving the key out.
        if (o.TryGetProperty("parent", out var p) && p.ValueKind != JsonValueKind.Null)
            record.Parent = IdText(p) ?? throw new DocumentException($"Document '{doc}', object '{record.Name}' (id {id}): \"parent\" must be an id");
        // Unlike "parent" or "name", null is refused here; only leaving the key out keeps the
        // default of true.
        if (o.TryGetProperty("active", out var a))
        {
            if (a.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new DocumentException($"Document '{doc}', object '{record.Name}' (id {id}): \"active\" must be true or false");
            record.Active = a.GetBoolean();
        }
        if (o.TryGetProperty("layer", out var l))
        {
            // TryGetInt32 refuses fractions, so 1.5 fails just as 32 and -1 do.
            if (l.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out int layer) || layer < 0 || layer > 31)
                throw new DocumentException($"Document '{doc}', object '{record.Name}' (id {id}): \"layer\" must be a number from 0 to 31");
            record.Layer = layer;
        }
        if (o.TryGetProperty("transform", out var t) && t.ValueKind != JsonValueKind.Null)
        {
            if (t.ValueKind != JsonValueKind.Object) throw new DocumentException($"Document '{doc}', object '{record.Name}' (id {id}): \"transform\" must be an object");
            record.Transform = t;
        }
        if (o.TryGetProperty("components", out var cs) && cs.ValueKind != JsonValueKind.Null)
        {
            if (cs.ValueKind != JsonValueKind.Array) throw new DocumentException($"Document '{doc}', object '{record.Name}' (id {id}): \"components\" must be an array");
            foreach (var c in cs.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var ct) || ct.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(ct.GetString()))
                    throw new DocumentException($"Document '{doc}', object '{record.Name}' (id {id}): every component needs a \"type\" string");
                bool enabled = true;
                // Only a literal false disables; any other value, null included, leaves the
                // component enabled.
                if (c.TryGetProperty("enabled", out var en)) enabled = en.ValueKind != JsonValueKind.False;
                JsonElement? fields = null;
                if (c.TryGetProperty("fields", out var f) && f.ValueKind != JsonValueKind.Null)
                {
                    if (f.ValueKind != JsonValueKind.Object)
                        throw new DocumentException($"Document '{doc}', object '{record.Name}' (id {id}), component '{ct.GetString()}': \"fields\" must be an object");
                    fields = f;
                }
                record.Components.Add(new ComponentRecord(ct.GetString()!, enabled, fields));
            }
        }
        return record;
    }

    /// <summary>
    /// Returns null both for an absent key and for JSON null, so the caller's ?? supplies the
    /// default.
    /// </summary>
    private static string? ReadString(JsonElement o, string key, string doc, string id)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new DocumentException($"Document '{doc}', object id {id}: \"{key}\" must be a string");
        return v.GetString();
    }

    /// <summary>Ids are written as numbers or strings; both compare by their text.</summary>
    internal static string? IdText(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.String => e.GetString(),
        _ => null,
    };
}
