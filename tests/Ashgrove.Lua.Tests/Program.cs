using System.Globalization;

namespace Ashgrove.Lua.Tests;

/// <summary>
/// The test assembly doubles as the child program of the tests that may abort a process:
/// <c>dotnet Ashgrove.Lua.Tests.dll finalizer-stress 10000</c>. The test host does not use it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == FinalizerStress.Command)
            return FinalizerStress.Run(int.Parse(args[1], CultureInfo.InvariantCulture));
        Console.Error.WriteLine($"usage: {FinalizerStress.Command} ROUNDS");
        return 2;
    }
}
