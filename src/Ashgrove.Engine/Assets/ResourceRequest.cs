namespace Ashgrove.Engine.Assets;

/// <summary>The asynchronous load of a built-in resource; <see cref="asset"/> is null when there is none.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    public EngineObject? asset { get; internal set; }
}
