namespace Ashgrove.Engine.Assets;

/// <summary>The resolver of a document read outside any package or folder: it finds nothing.</summary>
internal sealed class NoAssets : IAssetResolver
{
    public static readonly NoAssets Instance = new();

    public EngineObject? LoadAsset(string path, Type type) => null;
}
