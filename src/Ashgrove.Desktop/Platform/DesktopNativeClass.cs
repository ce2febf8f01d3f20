using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Platform;

/// <summary>A handle to one of the desktop plugin's classes: its static methods by name.</summary>
internal sealed class DesktopNativeClass(string className, IReadOnlyDictionary<string, Func<object?[], object?>> methods) : INativeClass
{
    private bool released;

    public string ClassName => className;

    public object? CallStatic(string methodName, object?[] args)
    {
        ObjectDisposedException.ThrowIf(released, this);
        if (!methods.TryGetValue(methodName, out var method)) throw new MissingMethodException(className, methodName);
        return method(args);
    }

    public void Dispose() => released = true;

    /// <summary>The argument at <paramref name="index"/> as <typeparamref name="T"/>; anything else is the caller's mistake.</summary>
    public static T Arg<T>(object?[] args, int index, string method)
    {
        if (index < args.Length && args[index] is T value) return value;
        throw new ArgumentException($"{method}: argument {index + 1} must be {typeof(T).Name}");
    }

    public static NativeProxy? Proxy(object?[] args, int index) => index < args.Length ? args[index] as NativeProxy : null;
}
