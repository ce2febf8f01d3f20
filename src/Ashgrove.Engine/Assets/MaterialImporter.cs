using System.Text.Json;
using Ashgrove.Engine.Documents;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Assets;

/// <summary>
/// ".mat" files: {"shader": "Unlit/Color", "fields": {"color": "#FF8800", "mainTexture": {"asset": ...}}}.
/// The shader is found by name; the fields are the material's settable properties. Strict like
/// configuration assets: an unknown field fails the material.
/// </summary>
internal sealed class MaterialImporter : AssetImporter
{
    public override Type AssetType => typeof(Material);

    public override EngineObject Import(AssetImportContext context)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(context.bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new DocumentException($"Document '{context.path}' is not valid JSON: {e.Message}", e);
        }
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("shader", out var shaderEl) || shaderEl.ValueKind != JsonValueKind.String
            || Shader.Find(shaderEl.GetString()!) is not { } shader)
            throw new DocumentException($"Document '{context.path}': a material needs a \"shader\" name");
        var material = new Material(shader) { name = context.name };
        if (root.TryGetProperty("fields", out var fields) && fields.ValueKind != JsonValueKind.Null)
        {
            if (fields.ValueKind != JsonValueKind.Object) throw new DocumentException($"Document '{context.path}': \"fields\" must be an object");
            var reader = new ValueReader(null, context.resolver ?? NoAssets.Instance);
            // The shader is the document's own member, not a field.
            reader.SetMembers(material, fields, $"Document '{context.path}', Material", message => throw new DocumentException(message), "shader", "name");
        }
        return material;
    }
}
