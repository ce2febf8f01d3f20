namespace Ashgrove.Shell.Engine;

/// <summary>
/// The device plugin: classes reached by their full name, whose static methods take boxed
/// arguments (strings, booleans, integers, <see cref="NativeProxy"/> objects) and give a boxed
/// result or null. On a phone this is the application's own plugin; the desktop installs a
/// stand-in, tests a recording fake.
/// </summary>
public interface INativePlugin
{
    /// <summary>A handle to the class, or null when no class of that name can be reached.</summary>
    INativeClass? OpenClass(string className);
}
