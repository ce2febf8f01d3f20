using System.Globalization;
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Shell.Platform;

/// <summary>
/// Static calls on the device plugin's classes: open a handle to the class, call the method with
/// the arguments, release the handle (also when the call throws) and let any exception through.
/// </summary>
public static class AndroidDevTools
{
    public static void CallJavaStatic(string clz_JavaClazz, string method, params object?[] args)
    {
        using var clz = Open(clz_JavaClazz);
        clz?.CallStatic(method, args);
    }

    /// <summary>
    /// The same, with the method's result as a boolean, a 32-bit integer or a string. Without a
    /// class handle nothing is called and the answer is false, 0 or null.
    /// </summary>
    public static T? CallJavaStatic<T>(string clz_JavaClazz, string method, params object?[] args)
    {
        if (typeof(T) != typeof(bool) && typeof(T) != typeof(int) && typeof(T) != typeof(string))
            throw new NotSupportedException($"CallJavaStatic: results of type {typeof(T).Name} are not supported");
        using var clz = Open(clz_JavaClazz);
        if (clz == null) return default;
        return Convert<T>(clz.CallStatic(method, args), clz_JavaClazz, method);
    }

    private static INativeClass? Open(string className)
    {
        var clz = PlatformServices.Plugin?.OpenClass(className);
        if (clz == null) Log.Error($"AndroidDevTools: the plugin class {className} is not available");
        return clz;
    }

    private static T? Convert<T>(object? result, string className, string method)
    {
        switch (result)
        {
            case null:
                return default;
            case T typed:
                return typed;
            case long or short or byte or sbyte when typeof(T) == typeof(int):
                return (T)(object)System.Convert.ToInt32(result, CultureInfo.InvariantCulture);
            default:
                throw new InvalidCastException($"{className}.{method} answered {result.GetType().Name}, expected {typeof(T).Name}");
        }
    }
}
