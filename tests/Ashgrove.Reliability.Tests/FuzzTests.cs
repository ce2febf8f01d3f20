/*
 * Runs each fuzz target of the bench command as a theory case of its own and judges it by the
 * report it returns. The cases are the keys of FuzzCommand.Targets, so a target added there is
 * tested here as well. A second theory feeds hand-written manifests with half a surrogate pair to
 * the manifest parser and expects a JsonException.
 */
using System.Globalization;
using System.Text.Json;
using Ashgrove.Bench.Fuzz;
using Ashgrove.Shell.Resource;
using Xunit.Abstractions;

namespace Ashgrove.Reliability.Tests;

/// <summary>
/// The fuzz targets with a small count (ASHGROVE_FUZZ_COUNT, 2,000 by default; the bench command
/// runs 100,000 each). Every input either works or fails the way its reader promises.
/// </summary>
[Trait("Category", "Fuzz")]
public class FuzzTests
{
    private readonly ITestOutputHelper output;

    public FuzzTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public static TheoryData<string> Targets => new(FuzzCommand.Targets.Keys);

    [Theory]
    [MemberData(nameof(Targets))]
    public void Random_and_mutated_inputs_break_no_rule(string target)
    {
        // NumberStyles.None accepts digits only, so "-5", "2,000" and " 5" fall back to 2000, as
        // do 0 and an unset variable.
        int count = int.TryParse(Environment.GetEnvironmentVariable("ASHGROVE_FUZZ_COUNT"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 2000;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("ASHGROVE_SEED"), NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 1;

        var report = FuzzCommand.Targets[target](count, seed);

        output.WriteLine(report.ToString());
        // A target that stops early would have no failures to show, so the number of inputs is
        // checked first.
        Assert.True(report.Inputs >= count, $"{report}: fewer inputs than asked for");
        Assert.True(report.FailureCount == 0, report + "\n" + string.Join("\n", report.Failures));
    }

    [Theory]
    [InlineData("""{"files":[{"name":"\ud800","checksum":1}]}""")]
    [InlineData("""{"packs":[{"name":"p","files":["\udc00x"]}]}""")]
    [InlineData("""{"sce\ud800nes":[]}""")]
    public void A_manifest_with_an_escaped_lone_surrogate_is_refused_as_not_a_manifest(string text)
    {
        // Assert.Throws wants exactly this type; a subclass would fail the test too.
        Assert.Throws<JsonException>(() => XFat.XFatInfo.Parse(text));
    }
}
