using Ashgrove.Engine.Documents;

namespace Ashgrove.Engine.Assets;

/// <summary>Scene documents as assets: parsed now, built when the scene is loaded.</summary>
internal sealed class SceneImporter : AssetImporter
{
    public override Type AssetType => typeof(SceneAsset);

    public override EngineObject Import(AssetImportContext context) =>
        new SceneAsset(ObjectDocument.Parse(context.bytes, context.path), context.resolver ?? NoAssets.Instance) { name = context.name };
}
