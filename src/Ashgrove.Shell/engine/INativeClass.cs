namespace Ashgrove.Shell.Engine;

/// <summary>
/// An open handle to one plugin class. Callers release it when the call is done, also when the
/// call throws; an exception thrown by the plugin reaches the caller unchanged.
/// </summary>
public interface INativeClass : IDisposable
{
    string ClassName { get; }

    /// <summary>Calls the static method with the arguments in order; its result boxed, or null for none.</summary>
    object? CallStatic(string methodName, object?[] args);
}
