namespace Ashgrove.Engine.Tests.Tweening;

/// <summary>A value to tween and a log of callbacks, for tweening tests.</summary>
internal sealed class Box
{
    public float Value;

    public readonly List<string> Calls = new();

    public Action Record(string name) => () => Calls.Add(name);
}
