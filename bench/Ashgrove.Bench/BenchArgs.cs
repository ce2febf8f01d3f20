/*
 * Parses the command line into name and value pairs once, then hands out positive integers with a
 * fallback for absent names.
 */
using System.Globalization;

namespace Ashgrove.Bench;

/// <summary>Options of the form --name value.</summary>
public sealed class BenchArgs
{
    private readonly Dictionary<string, string> values = new(StringComparer.OrdinalIgnoreCase);

    public BenchArgs(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
                throw new ArgumentException($"expected --name value, got \"{args[i]}\"");
            // The index on the left is evaluated before ++i, so the name comes from the current
            // argument and the value from the next. A repeated name keeps its last value.
            values[args[i][2..]] = args[++i];
        }
    }

    public int Int(string name, int fallback)
    {
        if (!values.TryGetValue(name, out var text)) return fallback;
        // NumberStyles.None accepts digits alone: a sign, a space, a zero or a number too large
        // for int ends in the exception, not in the fallback.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v <= 0)
            throw new ArgumentException($"--{name} must be a positive whole number");
        return v;
    }
}
