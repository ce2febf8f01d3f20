namespace Ashgrove.Bench.Fuzz;

/// <summary>
/// <c>fuzz [--count 100000] [--seed 1] [--target NAME]</c>: every fuzz target (or one), seeded;
/// prints a line per target and exits 1 when any rule was broken. The writer that the
/// atomic-write test kills is started as <c>fuzz --writer prefs|fat --dir DIR</c>.
/// </summary>
public static class FuzzCommand
{
    public static readonly IReadOnlyDictionary<string, Func<int, int, FuzzReport>> Targets = new Dictionary<string, Func<int, int, FuzzReport>>
    {
        ["manifest"] = ManifestFuzz.Run,
        ["prefs"] = PrefsFuzz.Run,
        ["answers"] = AnswerFuzz.Run,
        ["launches"] = LaunchFuzz.Run,
        ["reward-text"] = RewardTextFuzz.Run,
        ["rich-text"] = RichTextFuzz.Run,
        ["lua-calls"] = LuaCallFuzz.Run,
    };

    public static int Run(BenchArgs args)
    {
        // BenchArgs reads numbers only; the names come from the command line as given.
        var raw = Environment.GetCommandLineArgs();
        string? Text(string name)
        {
            int i = Array.IndexOf(raw, "--" + name);
            return i >= 0 && i + 1 < raw.Length ? raw[i + 1] : null;
        }
        if (Text("writer") is { } writer) return AtomicWriter.Run(writer, Text("dir") ?? throw new ArgumentException("--writer needs --dir DIR"));

        int count = args.Int("count", 100_000);
        int seed = args.Int("seed", 1);
        var only = Text("target");
        if (only != null && !Targets.ContainsKey(only)) throw new ArgumentException($"unknown target '{only}' ({string.Join(", ", Targets.Keys)})");
        int failures = 0;
        foreach (var (name, run) in Targets)
        {
            if (only != null && only != name) continue;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var report = run(count, seed);
            Console.WriteLine($"{report} in {clock.Elapsed.TotalSeconds:0.0} s, seed {seed}");
            foreach (var f in report.Failures) Console.WriteLine("  " + f);
            failures += report.FailureCount;
        }
        return failures == 0 ? 0 : 1;
    }
}
