namespace Ashgrove.Engine.Tables;

/// <summary>A method SendMessage can call: its name and its one parameter's type (null when it takes none).</summary>
public sealed record EngineMessage(string Name, Type? Parameter, Action<object, object?> Invoke)
{
    /// <summary>Whether a call with <paramref name="value"/> fits this method's parameter.</summary>
    public bool Accepts(object? value)
        => Parameter == null || (value == null ? !Parameter.IsValueType : Parameter.IsInstanceOfType(value));
}
