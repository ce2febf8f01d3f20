using System.IO.Hashing;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using System.Text;
using Ashgrove.Engine;

namespace Ashgrove.Shell.Update;

public static partial class GUtility
{
    /// <summary>The whole text of a file of the built-in streaming folder; null when it cannot be read.</summary>
    public static string? LoadTextFromStreamingAssets(string filePath)
    {
        var bytes = LoadBytesFromStreamingAssets(filePath);
        return bytes == null ? null : DecodeText(bytes);
    }

    /// <summary>
    /// The bytes of a file of the built-in streaming folder; null when it cannot be read. Blocks
    /// until the read ends. A path that leaves the folder is refused: the folder is all it may read.
    /// A path the file system cannot take (a NUL, a name too long) answers null as well.
    /// </summary>
    public static byte[]? LoadBytesFromStreamingAssets(string filePath)
    {
        if (string.IsNullOrEmpty(filePath)) return null;
        if (filePath.Contains('\0'))
        {
            Log.Warning($"LoadBytesFromStreamingAssets: not a valid path: {filePath.Replace("\0", "\\0")}");
            return null;
        }
        try
        {
            var root = Path.GetFullPath(Application.streamingAssetsPath).TrimEnd('/', '\\');
            var full = Path.GetFullPath(Path.Combine(root, filePath.TrimStart('/')));
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                Log.Error($"LoadBytesFromStreamingAssets refused a path outside the streaming folder: {filePath}");
                return null;
            }
            return System.IO.File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    internal const int ChecksumBufferSize = 1 << 20;

    // Files from this size on are read by a helper thread while this one sums: reading a
    // page-cached file and summing it then overlap instead of taking turns.
    internal const long OverlappedChecksumMinLength = 8 << 20;
    private const int OverlappedChunk = 1 << 20;
    private const int OverlappedChunks = 4;

    /// <summary>
    /// CRC-32 of a file's bytes, streamed without a whole-file buffer. Small files are read and
    /// summed in reads of up to 1 MiB on the calling thread; large ones overlap the reads with the sum.
    /// </summary>
    public static uint ComputeFileChecksum(string path)
    {
        using var handle = System.IO.File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
        long length = RandomAccess.GetLength(handle);
        if (length >= OverlappedChecksumMinLength) return ChecksumOverlapped(handle);
        // A small file gets a small buffer (whole pages); a file that grows meanwhile is still read to its end.
        return ChecksumInline(handle, (int)Math.Min(ChecksumBufferSize, (length + 4095) / 4096 * 4096 + 4096));
    }

    private static unsafe uint ChecksumInline(Microsoft.Win32.SafeHandles.SafeFileHandle handle, int bufferSize)
    {
        var crc = new Crc32();
        byte* buffer = AlignedBuffer(bufferSize);
        try
        {
            var span = new Span<byte>(buffer, bufferSize);
            long offset = 0;
            int n;
            while ((n = RandomAccess.Read(handle, span, offset)) > 0)
            {
                crc.Append(span[..n]);
                offset += n;
            }
        }
        finally
        {
            NativeMemory.AlignedFree(buffer);
        }
        return crc.GetCurrentHashAsUInt32();
    }

    // Page-aligned: the kernel copies into a buffer several times slower when it
    // starts off a 64-byte line, and managed arrays only promise 8 bytes.
    private static unsafe byte* AlignedBuffer(int size) => (byte*)NativeMemory.AlignedAlloc((nuint)size, 4096);

    // A ring of chunks: the reader fills free ones in order, this thread sums full ones in order.
    private static unsafe uint ChecksumOverlapped(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        byte* ring = AlignedBuffer(OverlappedChunk * OverlappedChunks);
        var lengths = new int[OverlappedChunks];
        using var full = new SemaphoreSlim(0);
        using var free = new SemaphoreSlim(OverlappedChunks);
        ExceptionDispatchInfo? failure = null;
        bool stop = false;
        var reader = new Thread(() =>
        {
            long offset = 0;
            for (int i = 0; ; i = (i + 1) % OverlappedChunks)
            {
                free.Wait();
                if (Volatile.Read(ref stop)) return;
                int n;
                try
                {
                    n = RandomAccess.Read(handle, new Span<byte>(ring + (long)i * OverlappedChunk, OverlappedChunk), offset);
                }
                catch (Exception e)
                {
                    failure = ExceptionDispatchInfo.Capture(e);
                    n = -1;
                }
                lengths[i] = n;
                offset += Math.Max(n, 0);
                full.Release();
                if (n <= 0) return;
            }
        }) { IsBackground = true, Name = "checksum reader" };
        var crc = new Crc32();
        try
        {
            reader.Start();
            for (int i = 0; ; i = (i + 1) % OverlappedChunks)
            {
                full.Wait();
                int n = lengths[i];
                if (n < 0) failure!.Throw();
                if (n == 0) break;
                crc.Append(new ReadOnlySpan<byte>(ring + (long)i * OverlappedChunk, n));
                free.Release();
            }
        }
        finally
        {
            Volatile.Write(ref stop, true);
            free.Release();
            reader.Join();
            NativeMemory.AlignedFree(ring);
        }
        return crc.GetCurrentHashAsUInt32();
    }

    public static void CreateDirectory(string path)
    {
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
    }

    /// <summary>File names directly in the persistent data folder, without ".meta" files.</summary>
    public static string[] GetFileNamesUnderPath()
    {
        var folder = Application.persistentDataPath;
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        var names = Directory.GetFiles(folder)
            .Select(Path.GetFileName)
            .Where(n => n != null && !n.EndsWith(".meta", StringComparison.Ordinal))
            .Select(n => n!)
            .ToArray();
        Log.Info($"GetFileNamesUnderPath found {names.Length} files");
        return names;
    }

    public static string GetPersistentDataPath() => Application.persistentDataPath + "/";

    // UTF-8, with a leading byte-order mark dropped.
    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
