namespace Ashgrove.Engine.Tables;

/// <summary>A writable float field or property that an animation clip may drive.</summary>
public sealed record EngineFloat(string Name, bool IsProperty, Action<object, float> Set);
