/*
 * Maps the first command-line word to a benchmark and returns that benchmark's result as the exit
 * code. Two fixed argument shapes are answered before the table is consulted, so they stay out of
 * the usage list. Exit code 2 stands for a command line that could not be used: no name, an
 * unknown name, or an ArgumentException raised by the benchmark.
 */
namespace Ashgrove.Bench;

/// <summary>Runs one benchmark by name: <c>dotnet run -c Release -- checksum [--size-mib 256] [--reps 5]</c>.</summary>
public static class Program
{
    /// <summary>
    /// Keys match without regard to case, so Checksum finds checksum. The usage text is printed
    /// from the same table, so a new entry is both runnable and listed.
    /// </summary>
    private static readonly Dictionary<string, (string About, Func<BenchArgs, int> Run)> Benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["suite"] = ("every benchmark, one table: ours, the reference of the same run, ratio, goal, met; bytes per steady frame", SuiteBenchmark.Run),
        ["startup"] = ("headless start-up to the entry module's main against an empty console program", StartupBenchmark.Run),
        ["checksum"] = ("file CRC-32 against zlib's crc32 and cat on a page-cached file", ChecksumBenchmark.Run),
        ["frame-cost"] = ("steady UI and world frames, headless and in the window: frames/s and bytes/frame", FrameCostBenchmark.Run),
        ["update"] = ("a content update at the 60 fps cap against curl over one connection; frames per file; bytes a resume after a kill costs", UpdateBenchmark.Run),
        ["signed-update"] = ("the same release updated signed (key set, list verified) and unsigned, alternately; ratio", SignedUpdateBenchmark.Run),
        ["battle"] = ("a steady battle headless: 300 walkers with script ticks against a C# loop; ms/frame and bytes/frame", BattleBenchmark.Run),
        ["lua-calls"] = ("C# -> Lua calls through a bridge against a lua5.3 loop; Lua -> C# against Lua -> Lua", LuaCallsBenchmark.Run),
        ["png"] = ("decode and encode the game's PNGs with the engine's codec against the stb libraries alone (the cost of its checks)", PngBenchmark.Run),
        ["load"] = ("release day: 1,000 player processes update through Varnish, nginx and two version copies; the origin or a copy stopped half-way (--players, --parallel)", LoadBenchmark.Run),
        ["fuzz"] = ("seeded random and mutated inputs to the readers, the update driver, rich text and script calls (--count, --seed, --target)", Fuzz.FuzzCommand.Run),
    };

    public static int Main(string[] args)
    {
        // The start-up benchmark's reference: the runtime starts and Main returns.
        if (args is ["noop"]) return 0;
        // One player of the load benchmark, in a process of its own.
        if (args is ["load-player", var builtin, var data, var gateway]) return LoadBenchmark.Player(builtin, data, gateway);
        // The length test comes first because args[0] would throw on an empty command line.
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var bench))
        {
            Console.Error.WriteLine("usage: Ashgrove.Bench <benchmark> [options]");
            foreach (var (name, (about, _)) in Benchmarks) Console.Error.WriteLine($"  {name,-12} {about}");
            return 2;
        }
        try
        {
            // The name is cut off, so checksum --reps 5 hands over only --reps 5. An
            // ArgumentException from the run ends in the catch below; other types pass through and
            // end the process.
            return bench.Run(new BenchArgs(args[1..]));
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }
}
