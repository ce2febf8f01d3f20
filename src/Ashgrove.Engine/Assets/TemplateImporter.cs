using Ashgrove.Engine.Documents;

namespace Ashgrove.Engine.Assets;

/// <summary>Template documents: one root object with children and components, copied with Instantiate.</summary>
internal sealed class TemplateImporter : AssetImporter
{
    public override Type AssetType => typeof(GameObject);

    public override EngineObject Import(AssetImportContext context)
    {
        var doc = ObjectDocument.Parse(context.bytes, context.path);
        var root = DocumentBuilder.BuildTemplate(doc, context.resolver ?? NoAssets.Instance);
        return root;
    }
}
