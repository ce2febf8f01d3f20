using System.Text.Json.Nodes;

namespace Ashgrove.Desktop.Tests;

/// <summary>What the built program asks of the machine it runs on: the base .NET runtime, and none of the build's tools.</summary>
public sealed class ProgramManifestTests
{
    private static JsonNode Read(string suffix) =>
        JsonNode.Parse(File.ReadAllText(Path.ChangeExtension(DesktopProcess.ProgramDll, null) + suffix))!;

    [Fact]
    public void TheProgramRunsOnTheBaseRuntimeAlone()
    {
        var options = Read(".runtimeconfig.json")["runtimeOptions"]!;
        // One framework is written as "framework", several as "frameworks".
        var frameworks = options["frameworks"] is JsonArray many ? many.Select(f => f!["name"]!.GetValue<string>()).ToList()
            : [options["framework"]!["name"]!.GetValue<string>()];

        Assert.Equal(["Microsoft.NETCore.App"], frameworks);
    }

    [Fact]
    public void NeitherTheContentBuildNorTheUpdateServiceIsADependency()
    {
        var libraries = Read(".deps.json")["libraries"]!.AsObject().Select(p => p.Key.Split('/')[0]).ToList();

        Assert.Contains("Ashgrove.Shell", libraries);
        Assert.DoesNotContain(libraries, l => l.StartsWith("Ashgrove.ContentBuild", StringComparison.Ordinal)
            || l.StartsWith("Ashgrove.UpdateServer", StringComparison.Ordinal)
            || l.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));
    }
}
