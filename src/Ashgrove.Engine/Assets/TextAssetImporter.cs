namespace Ashgrove.Engine.Assets;

/// <summary>Text and raw data files, kept as their bytes.</summary>
internal sealed class TextAssetImporter : AssetImporter
{
    public static readonly string[] Extensions = [".txt", ".json", ".lua", ".bytes", ".xml", ".csv"];

    public override Type AssetType => typeof(TextAsset);

    public override EngineObject Import(AssetImportContext context) => new TextAsset(context.bytes, context.name);
}
