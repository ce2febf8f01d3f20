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

    [DllImport("libz.so.1", EntryPoint = "crc32")]
    private static extern unsafe CULong ZlibCrc32(CULong crc, byte* buffer, uint length);

    public static int Run(BenchArgs args)
    {
        int sizeMiB = args.Int("size-mib", 256);
        int reps = args.Int("reps", 5);
        var folder = Path.Combine(Path.GetTempPath(), "ashgrove-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "blob");
            MakeFile(path, sizeMiB);
            long bytes = new FileInfo(path).Length;
            ZlibFile(path); // warm the page cache and both code paths
            GUtility.ComputeFileChecksum(path);

            var ours = new List<double>();
            var zlib = new List<double>();
            var cat = new List<double>();
            uint oursSum = 0, zlibSum = 0;
            for (int r = 0; r < reps; r++)
            {
                ours.Add(Time(() => oursSum = GUtility.ComputeFileChecksum(path)));
                zlib.Add(Time(() => zlibSum = ZlibFile(path)));
                var c = TimeCat(path);
                if (c is double seconds) cat.Add(seconds);
            }

            Console.WriteLine($"checksum: {sizeMiB} MiB file, {reps} repetitions, {BufferSize >> 10} KiB reads");
            Report("GUtility.ComputeFileChecksum", bytes, ours);
            Report("zlib crc32 (libz.so.1)", bytes, zlib);
            if (cat.Count > 0) Report("cat > /dev/null", bytes, cat);
            Console.WriteLine($"ratio to zlib (best): {zlib.Min() / ours.Min():0.00}x");
            if (cat.Count > 0) Console.WriteLine($"share of cat (best): {cat.Min() / ours.Min() * 100:0}%");
            Console.WriteLine($"checksums: {oursSum} / {zlibSum}");
            if (oursSum != zlibSum)
            {
                Console.Error.WriteLine("checksum mismatch");
                return 1;
            }
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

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
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan);
        CULong crc = new(0);
        fixed (byte* p = buffer)
        {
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

    private static void Report(string what, long bytes, List<double> seconds)
    {
        var sorted = seconds.Order().ToArray();
        double mb = bytes / 1e6;
        Console.WriteLine($"  {what,-30} best {mb / sorted[0],8:0} MB/s   median {mb / sorted[sorted.Length / 2],8:0} MB/s");
    }
}
