namespace Ashgrove.Engine.Assets;

/// <summary>The asynchronous load of a content package; <see cref="assetBundle"/> is null when it failed.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    public AssetBundle? assetBundle { get; internal set; }
}
