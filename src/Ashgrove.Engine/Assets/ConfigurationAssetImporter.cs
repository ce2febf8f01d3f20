/*
 * Turns a JSON document into a configured ScriptableObject in one pass: parse, resolve the "type"
 * name, create the instance, fill its fields, then run its callbacks. Each bad step throws
 * DocumentException, which AssetSource.Import logs before returning null, so a partly filled asset
 * is never cached.
 */
using System.Text.Json;
using Ashgrove.Engine.Documents;
using Ashgrove.Engine.Tables;

namespace Ashgrove.Engine.Assets;

/// <summary>
/// ".asset" files: {"type": "RegisteredName", "fields": {...}} read onto a new instance of that
/// <see cref="ScriptableObject"/> type. Any unknown type or field fails the whole asset.
/// </summary>
internal sealed class ConfigurationAssetImporter : AssetImporter
{
    public override Type AssetType => typeof(ScriptableObject);

    public override EngineObject Import(AssetImportContext context)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(context.bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the JsonDocument, whose pooled memory is released when the using
            // scope ends.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new DocumentException($"Document '{context.path}' is not valid JSON: {e.Message}", e);
        }
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new DocumentException($"Document '{context.path}': a configuration asset needs a \"type\" string");
        string typeName = typeEl.GetString()!;
        var type = TypeRegistry.Resolve(typeName, typeof(ScriptableObject));
        if (type == null || type.IsAbstract)
            throw new DocumentException($"Document '{context.path}': unknown configuration type '{typeName}'");
        if (EngineTypes.TryCreate(type) is not ScriptableObject asset)
            throw new DocumentException($"Document '{context.path}': {type.FullName} has no engine table to make it from");
        asset.name = context.name;
        // Missing or null "fields" is valid and leaves the new instance with its default values.
        if (root.TryGetProperty("fields", out var fields) && fields.ValueKind != JsonValueKind.Null)
        {
            if (fields.ValueKind != JsonValueKind.Object) throw new DocumentException($"Document '{context.path}': \"fields\" must be an object");
            var reader = new ValueReader(null, context.resolver ?? NoAssets.Instance);
            // The callback throws, so the first problem the reader reports ends the import.
            reader.SetMembers(asset, fields, $"Document '{context.path}', {typeName}", message => throw new DocumentException(message));
        }
        // Callbacks run only once the fields are set, and OnAfterDeserialize comes first so that
        // OnEnable sees whatever state it rebuilds.
        if (asset is ISerializationCallbackReceiver receiver) receiver.OnAfterDeserialize();
        asset.OnEnable();
        return asset;
    }
}
