using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Ashgrove.ContentBuild;

/// <summary>
/// Writes a content package as a zip archive that depends on nothing but its entries: entries in
/// ordinal order of their names, one fixed time stamp, no host-system or attribute bytes, and one
/// fixed compression level. The same entries give the same bytes on every machine.
/// </summary>
internal static class PackWriter
{
    // 1980-01-01 00:00, the earliest time a zip entry can carry.
    private const ushort DosDate = (1 << 5) | 1;
    private const ushort DosTime = 0;
    private const ushort Utf8Flag = 0x0800;
    private const ushort Stored = 0;
    private const ushort Deflated = 8;

    public static byte[] Write(IEnumerable<(string Name, byte[] Data)> entries, bool compress)
    {
        var sorted = entries.OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
        if (sorted.Count > ushort.MaxValue) throw new ContentBuildException($"a pack can hold at most {ushort.MaxValue} entries, this one has {sorted.Count}");
        var output = new MemoryStream();
        var central = new MemoryStream();
        foreach (var (name, data) in sorted)
        {
            var nameBytes = Encoding.UTF8.GetBytes(name);
            var crc = Crc32.HashToUInt32(data);
            var (method, body) = compress ? Compress(data) : (Stored, data);
            long offset = output.Position;
            if (offset > uint.MaxValue || (long)body.Length + offset > uint.MaxValue) throw new ContentBuildException("a pack cannot be larger than 4 GB");
            ushort needed = method == Deflated ? (ushort)20 : (ushort)10;

            WriteUInt(output, 0x04034b50);
            WriteUShort(output, needed);
            WriteUShort(output, Utf8Flag);
            WriteUShort(output, method);
            WriteUShort(output, DosTime);
            WriteUShort(output, DosDate);
            WriteUInt(output, crc);
            WriteUInt(output, (uint)body.Length);
            WriteUInt(output, (uint)data.Length);
            WriteUShort(output, (ushort)nameBytes.Length);
            WriteUShort(output, 0);
            output.Write(nameBytes);
            output.Write(body);

            WriteUInt(central, 0x02014b50);
            WriteUShort(central, 20); // made by: version 2.0, MS-DOS attributes (none set)
            WriteUShort(central, needed);
            WriteUShort(central, Utf8Flag);
            WriteUShort(central, method);
            WriteUShort(central, DosTime);
            WriteUShort(central, DosDate);
            WriteUInt(central, crc);
            WriteUInt(central, (uint)body.Length);
            WriteUInt(central, (uint)data.Length);
            WriteUShort(central, (ushort)nameBytes.Length);
            WriteUShort(central, 0); // extra field
            WriteUShort(central, 0); // comment
            WriteUShort(central, 0); // disk
            WriteUShort(central, 0); // internal attributes
            WriteUInt(central, 0); // external attributes
            WriteUInt(central, (uint)offset);
            central.Write(nameBytes);
        }
        long centralOffset = output.Position;
        central.Position = 0;
        central.CopyTo(output);
        WriteUInt(output, 0x06054b50);
        WriteUShort(output, 0);
        WriteUShort(output, 0);
        WriteUShort(output, (ushort)sorted.Count);
        WriteUShort(output, (ushort)sorted.Count);
        WriteUInt(output, (uint)central.Length);
        WriteUInt(output, (uint)centralOffset);
        WriteUShort(output, 0);
        return output.ToArray();
    }

    // Data that deflate cannot shrink (PNG, OGG) is stored, which loads faster and is still fixed.
    private static (ushort Method, byte[] Body) Compress(byte[] data)
    {
        var ms = new MemoryStream();
        using (var deflate = new DeflateStream(ms, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(data);
        return ms.Length < data.Length ? (Deflated, ms.ToArray()) : (Stored, data);
    }

    private static void WriteUShort(Stream s, ushort v)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, v);
        s.Write(b);
    }

    private static void WriteUInt(Stream s, uint v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        s.Write(b);
    }
}
