/*
 * Times three readers over one temporary file of pseudo-random bytes and compares their
 * throughput. Measure does the work for both entry points: Run prints a table, Rows yields suite
 * rows with a required ratio. It creates the file, lets the readers take turns, checks that both
 * checksums agree, and deletes the folder whatever happens. Results are kept as seconds per pass,
 * so the smallest value is the best one and speeds are worked out at the end.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Ashgrove.Shell.Update;

namespace Ashgrove.Bench;

/// <summary>
/// The shell's streamed file CRC-32 against zlib's crc32 (the system library, streamed with the
/// same buffer size) and against cat, in one run, on a file already in the page cache.
/// </summary>
public static class ChecksumBenchmark
{
    private const int BufferSize = 1 << 20;

    /// <summary>
    /// zlib declares the running checksum as an unsigned long, whose width depends on the platform;
    /// CULong follows it.
    /// </summary>
    [DllImport("libz.so.1", EntryPoint = "crc32")]
    private static extern unsafe CULong ZlibCrc32(CULong crc, byte* buffer, uint length);

    public static int Run(BenchArgs args)
    {
        int sizeMiB = args.Int("size-mib", 256);
        var r = Measure(sizeMiB, args.Int("reps", 5));
        Console.WriteLine($"checksum: {sizeMiB} MiB file, best of {r.Ours.Count} after warm-up, {BufferSize >> 10} KiB reads for zlib");
        Report("GUtility.ComputeFileChecksum", r.Bytes, r.Ours);
        Report("zlib crc32 (libz.so.1)", r.Bytes, r.Zlib);
        if (r.Cat.Count > 0) Report("cat > /dev/null", r.Bytes, r.Cat);
        // Seconds are divided the other way round from speeds: zlib at 0.2 s against 0.1 s here
        // gives 2.00x, so a larger figure favours the shell's version.
        Console.WriteLine($"ratio to zlib (best): {r.Zlib.Min() / r.Ours.Min():0.00}x");
        if (r.Cat.Count > 0) Console.WriteLine($"share of cat (best): {r.Cat.Min() / r.Ours.Min() * 100:0}%");
        return 0;
    }

    /// <summary>
    /// An iterator, so the file is made and timed when the caller starts enumerating, not at the
    /// call itself.
    /// </summary>
    public static IEnumerable<SuiteRow> Rows(int sizeMiB, int reps)
    {
        var r = Measure(sizeMiB, reps);
        double mb = r.Bytes / 1e6, ours = mb / r.Ours.Min(), zlib = mb / r.Zlib.Min();
        yield return SuiteRow.AtLeast($"file checksum {sizeMiB} MiB vs zlib crc32", SuiteRow.F($"{ours:0} MB/s"), SuiteRow.F($"{zlib:0} MB/s zlib"), ours / zlib, 2.0);
        // Min throws on an empty list, so without cat timings a missing row is yielded and the
        // sequence ends.
        if (r.Cat.Count == 0)
        {
            yield return SuiteRow.Missing($"file checksum {sizeMiB} MiB vs cat", "no sh or cat");
            yield break;
        }
        double cat = mb / r.Cat.Min();
        yield return SuiteRow.AtLeast($"file checksum {sizeMiB} MiB vs cat", SuiteRow.F($"{ours:0} MB/s"), SuiteRow.F($"{cat:0} MB/s cat"), ours / cat, 0.70);
    }

    private sealed record Result(long Bytes, List<double> Ours, List<double> Zlib, List<double> Cat);

    // Seconds per pass of each reader, taken in turn; the first passes warm the page cache and the JIT.
    private static Result Measure(int sizeMiB, int reps)
    {
        const int warmup = 3;
        // The random name gives each run a folder of its own, so the CreateNew in MakeFile does
        // not meet a file left by another run.
        var folder = Path.Combine(Path.GetTempPath(), "ashgrove-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "blob");
            MakeFile(path, sizeMiB);
            var result = new Result(new FileInfo(path).Length, new(), new(), new());
            uint oursSum = 0, zlibSum = 0;
            // Taking turns inside a pass spreads any slowdown of the machine over the three
            // readers, which running them one after another would not.
            for (int r = 0; r < warmup + reps; r++)
            {
                double o = Time(() => oursSum = GUtility.ComputeFileChecksum(path));
                double z = Time(() => zlibSum = ZlibFile(path));
                var c = TimeCat(path);
                // Compared in the warm-up passes too, because a speed says nothing if the two do
                // not compute the same sum.
                if (oursSum != zlibSum) throw new InvalidOperationException($"checksum mismatch: {oursSum} / {zlibSum}");
                if (r < warmup) continue;
                result.Ours.Add(o);
                result.Zlib.Add(z);
                if (c is double seconds) result.Cat.Add(seconds);
            }
            return result;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A chunk is 1 MiB, so the loop count is the size in MiB. The fixed seed repeats the same
    /// content, and the stream is closed on return, before the caller reads the file's length.
    /// </summary>
    private static void MakeFile(string path, int sizeMiB)
    {
        var rng = new Random(12345);
        var chunk = new byte[BufferSize];
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        for (int i = 0; i < sizeMiB; i++)
        {
            rng.NextBytes(chunk);
            fs.Write(chunk);
        }
    }

    private static unsafe uint ZlibFile(string path)
    {
        var buffer = GC.AllocateUninitializedArray<byte>(BufferSize, pinned: true);
        // A buffer size of 0 turns off FileStream's own buffering, so reads go straight into the
        // pinned array without a second copy.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan);
        CULong crc = new(0);
        fixed (byte* p = buffer)
        {
            // A read may return fewer bytes than asked for, so n is what gets hashed, and the
            // previous result is fed back in to continue the sum. An empty file gives 0.
            int n;
            while ((n = fs.Read(buffer, 0, BufferSize)) > 0) crc = ZlibCrc32(crc, p, (uint)n);
        }
        return (uint)crc.Value;
    }

    private static double Time(Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalSeconds;
    }

    // cat reading the file into /dev/null (a shell start-up of a millisecond or so included); null where there is no sh or cat.
    private static double? TimeCat(string path)
    {
        try
        {
            var info = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
            // After the -c text, sh becomes $0 and the path $1. Passing the path as an argument
            // inside quotes keeps spaces in it from splitting it.
            foreach (var a in new[] { "-c", "cat \"$1\" > /dev/null", "sh", path }) info.ArgumentList.Add(a);
            var sw = Stopwatch.StartNew();
            using var process = Process.Start(info)!;
            process.WaitForExit();
            return process.ExitCode == 0 ? sw.Elapsed.TotalSeconds : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Sorted by time, so the first entry is the fastest; an even count takes the slower of the two
    /// middle ones. MB means a million bytes: 256 MiB is 268.4 MB, and a pass of 0.1 s prints as
    /// 2684 MB/s.
    /// </summary>
    private static void Report(string what, long bytes, List<double> seconds)
    {
        var sorted = seconds.Order().ToArray();
        double mb = bytes / 1e6;
        Console.WriteLine($"  {what,-30} best {mb / sorted[0],8:0} MB/s   median {mb / sorted[sorted.Length / 2],8:0} MB/s");
    }
}
