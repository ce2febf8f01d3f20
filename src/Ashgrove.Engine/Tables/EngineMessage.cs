namespace Ashgrove.Engine.Tables;

/// <summary>A method SendMessage can call: its name and its one parameter's type (null when it takes none).</summary>
public sealed class EngineMessage
{
    public EngineMessage(string name, Type? parameter, Action<object, object?> invoke)
    {
        Name = name;
        Parameter = parameter;
        Invoke = invoke;
    }

    public string Name { get; }

    public Type? Parameter { get; }

    public Action<object, object?> Invoke { get; }

    /// <summary>Whether a call with <paramref name="value"/> fits this method's parameter.</summary>
    public bool Accepts(object? value)
        => Parameter == null || (value == null ? !Parameter.IsValueType : Parameter.IsInstanceOfType(value));
}
