namespace Ashgrove.Shell.Engine;

/// <summary>
/// A shell object handed to the plugin where it expects an implementation of one of its
/// interfaces (a listener, a runnable). The plugin calls it by method name, from any thread.
/// </summary>
public abstract class NativeProxy
{
    protected NativeProxy(string interfaceName)
    {
        InterfaceName = interfaceName;
    }

    /// <summary>The full name of the plugin interface this object implements.</summary>
    public string InterfaceName { get; }

    /// <summary>Called by the plugin; an unknown method name throws <see cref="MissingMethodException"/>.</summary>
    public abstract object? Invoke(string methodName, object?[] args);
}
