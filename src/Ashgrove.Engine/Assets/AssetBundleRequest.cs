namespace Ashgrove.Engine.Assets;

/// <summary>The asynchronous load of an asset out of a content package; <see cref="asset"/> is null when it has none.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    public EngineObject? asset { get; internal set; }

    public EngineObject[] allAssets => asset is null ? [] : [asset];
}
