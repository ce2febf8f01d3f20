namespace Ashgrove.Engine.Tables;

/// <summary>A writable float field or property that an animation clip may drive.</summary>
public sealed class EngineFloat
{
    public EngineFloat(string name, bool isProperty, Action<object, float> set)
    {
        Name = name;
        IsProperty = isProperty;
        Set = set;
    }

    public string Name { get; }

    public bool IsProperty { get; }

    public Action<object, float> Set { get; }
}
