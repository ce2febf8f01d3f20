namespace Ashgrove.Engine.Assets;

/// <summary>Finds the assets a document refers to by path: its own package first, then the built-in resources.</summary>
public interface IAssetResolver
{
    EngineObject? LoadAsset(string path, Type type);
}
