using System.Runtime.CompilerServices;

namespace Ashgrove.Shell.Tests;

internal static class RegisteredOnly
{
    // The shell's tests run as the native build does: an array, list, dictionary, nullable or
    // delegate type that a path uses without registering it fails here, not only in the native build.
    [ModuleInitializer]
    internal static void Set() => AppContext.SetSwitch("Ashgrove.Lua.RegisteredOnly", true);
}
