using System.Globalization;

namespace Ashgrove.Lua.Tests;

/// <summary>
/// The test assembly doubles as the child program of the tests whose failure would abort a
/// process: <c>dotnet Ashgrove.Lua.Tests.dll boundary finalizers 10000</c>. The test host does not use it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == BoundaryScenarios.Command && BoundaryScenarios.Names.Contains(args[1]))
            return BoundaryScenarios.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
        Console.Error.WriteLine($"usage: {BoundaryScenarios.Command} {string.Join('|', BoundaryScenarios.Names)} ROUNDS");
        return 2;
    }
}
