using System.IO.Compression;
using Ashgrove.Engine;

namespace Ashgrove.Shell.Update;

public static partial class GUtility
{
    /// <summary>
    /// Unpacks a zip archive held in memory under <paramref name="outPath"/>. An entry whose name
    /// is rooted, has a drive, a backslash or a ".." step, or would resolve outside the folder, is
    /// skipped with an error in the log: archives come from outside.
    /// </summary>
    public static void UnZipFile(byte[] bytes, string outPath)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentException.ThrowIfNullOrEmpty(outPath);
        if (!outPath.EndsWith('/') && !outPath.EndsWith('\\')) outPath += "/";
        Directory.CreateDirectory(outPath);
        var root = Path.GetFullPath(outPath);
        using var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        foreach (var entry in archive.Entries)
        {
            var entryName = entry.FullName;
            if (!IsSafeZipEntryName(entryName) || !Path.GetFullPath(outPath + entryName).StartsWith(root, StringComparison.Ordinal))
            {
                Log.Error($"UnZipFile skipped an entry outside the target folder: {entryName}");
                continue;
            }
            int slash = entryName.LastIndexOf('/');
            var directoryPart = slash >= 0 ? entryName[..(slash + 1)] : "";
            var filePart = entryName[(slash + 1)..];
            if (directoryPart.Length > 0) Directory.CreateDirectory(outPath + directoryPart);
            if (filePart.Length == 0) continue;
            using var input = entry.Open();
            using var output = new FileStream(outPath + entryName, FileMode.Create, FileAccess.Write, FileShare.None);
            input.CopyTo(output, 2048);
        }
    }

    // A zip entry cannot hold the zero date-time; its earliest time keeps the archive as fixed.
    private static readonly DateTimeOffset ZipEpoch = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>A zip archive with one deflated entry holding <paramref name="bytes"/>, its time fixed so that equal data gives equal bytes; the result is the archive's length.</summary>
    public static int CompressBytes(string entryName, byte[] bytes, out byte[] outBytes)
    {
        ArgumentNullException.ThrowIfNull(entryName);
        ArgumentNullException.ThrowIfNull(bytes);
        var buffer = new MemoryStream();
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = archive.CreateEntry(entryName, CompressionLevel.Optimal);
            entry.LastWriteTime = ZipEpoch;
            using var stream = entry.Open();
            stream.Write(bytes);
        }
        outBytes = buffer.ToArray();
        return outBytes.Length;
    }

    private static bool IsSafeZipEntryName(string name)
    {
        if (name.Length == 0 || name[0] == '/' || name.IndexOfAny(['\\', ':', '\0']) >= 0 || Path.IsPathRooted(name)) return false;
        foreach (var step in name.Split('/'))
        {
            if (step == "..") return false;
        }
        return true;
    }
}
