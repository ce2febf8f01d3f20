namespace Ashgrove.Bench.Fuzz;

/// <summary>What one fuzz target saw: how many inputs it tried and the first few that broke a rule.</summary>
public sealed class FuzzReport
{
    private const int KeptExamples = 5;

    public FuzzReport(string target)
    {
        Target = target;
    }

    public string Target { get; }

    public int Inputs { get; private set; }

    /// <summary>Anything worth printing beside the counts.</summary>
    public string? Note { get; set; }

    public int FailureCount { get; private set; }

    /// <summary>The first failures: the rule broken and the input, shortened.</summary>
    public List<string> Failures { get; } = new();

    public void Tried() => Inputs++;

    public void Fail(string input, string what)
    {
        FailureCount++;
        if (Failures.Count < KeptExamples)
            Failures.Add($"{what}\n    input: {Shorten(input)}");
    }

    public override string ToString() => $"{Target}: {Inputs} inputs, {FailureCount} failures" + (Note != null ? $" ({Note})" : "");

    private static string Shorten(string s)
    {
        var escaped = string.Concat(s.Take(300).Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
        return s.Length > 300 ? escaped + $"... ({s.Length} chars)" : escaped;
    }
}
