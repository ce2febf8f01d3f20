/*
 * Starts boundary scenarios in child processes and judges them by exit code, output and error
 * text. RunChild launches this assembly through dotnet with the command, scenario name and round
 * count, then returns what the child left behind. A scenario that finishes prints a summary line
 * of name=number figures, which the theory parses and compares with its rules. The exhaustion
 * scenario is the opposite case: there the child must fail before it prints that line.
 */
using System.Diagnostics;
using System.Globalization;

namespace Ashgrove.Lua.Tests;

/// <summary>
/// The scenarios of <see cref="BoundaryScenarios"/>, each in a child process of this assembly:
/// an error unwinding over C# frames aborts or hangs a process, so only a child can show it.
/// </summary>
public class BoundaryProcessTests
{
    /// <summary>
    /// The bounds in the theory's data are written out for this count and must change with it.
    /// </summary>
    private const int Rounds = 10_000;

    /// <summary>
    /// The memory bound of 10010 is one failed nested callback in each of 10,000 rounds, plus the
    /// failing step in the 10 rounds divisible by 1000. Failures caught by pcall are counted as
    /// script-failures instead.
    /// </summary>
    [Theory]
    [InlineData("finalizers", "finalizer-errors>0", "finalizer-tracebacks>0")]
    [InlineData("memory", "script-failures>=10000", "memory-errors>=10010")]
    [InlineData("table-keys", "script-failures>=10000", "refused>=10000")]
    public void Crossing_the_boundary_while_Lua_would_raise_ends_the_process_normally(string scenario, string expected, string alsoExpected)
    {
        var (exitCode, output, errors) = RunChild(scenario);

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}\n{errors}");
        Assert.StartsWith($"done {scenario} rounds={Rounds} ", output);
        // Only the first line holds figures; a sample traceback may follow. Words without "=" are
        // dropped, and "rounds=10000" becomes the key rounds with the value 10000.
        var figures = output.Split('\n')[0].Split(' ').Where(f => f.Contains('='))
            .ToDictionary(f => f[..f.IndexOf('=')], f => long.Parse(f[(f.IndexOf('=') + 1)..], CultureInfo.InvariantCulture));
        // A value left on the Lua stack by some crossing would show up here.
        Assert.Equal(0, figures["stack"]);
        foreach (string rule in new[] { expected, alsoExpected })
        {
            // ">=" must be tried first: splitting "refused>=10000" at ">" would leave "=10000",
            // which does not parse.
            string[] parts = rule.Split(">=") is { Length: 2 } ge ? ge : rule.Split('>');
            long value = figures[parts[0]], bound = long.Parse(parts[1], CultureInfo.InvariantCulture);
            Assert.True(rule.Contains(">=") ? value >= bound : value > bound, $"{rule}: {value}\n{output}");
        }
    }

    [Fact]
    public void Guarded_finalizer_errors_reach_the_log_with_the_finalizers_own_traceback()
    {
        var (_, output, _) = RunChild("finalizers");

        // The first line is the summary; what follows is the first finalizer error logged with a
        // traceback.
        string sample = output[output.IndexOf('\n')..].Trim();
        Assert.StartsWith("error in __gc metamethod (finalizers:1: finalizer ", sample);
        Assert.Contains("stack traceback:", sample);
        // The finalizer's own frame; where the collector happened to run it depends on timing.
        Assert.Contains("finalizers:1: in function <finalizers:1>", sample);
    }

    [Fact]
    public void Memory_running_out_while_the_host_pushes_ends_the_process_with_a_clear_message()
    {
        var (exitCode, output, errors) = RunChild("exhaustion");

        Assert.NotEqual(0, exitCode);
        // The summary is written after the last round, so its absence shows that the child ended
        // before finishing.
        Assert.DoesNotContain("done", output);
        Assert.Contains($"Lua ran out of memory ({BoundaryScenarios.HugeLength + 25} bytes) while the host was handing values to scripts", errors);
    }

    private static (int ExitCode, string Output, string Errors) RunChild(string scenario)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { typeof(BoundaryScenarios).Assembly.Location, BoundaryScenarios.Command, scenario, Rounds.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs; a child blocked on a full pipe would never
        // exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill();
            p.WaitForExit();
            Assert.Fail($"{scenario}: the child still ran after two minutes (spinning after an unwind?)");
        }
        p.WaitForExit(); // the output streams are complete only now
        return (p.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }
}
