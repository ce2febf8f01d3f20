/*
 * Assembles PNG files from scanlines the caller has already packed. Build filters each line
 * against the unfiltered line before it, compresses the result into one IDAT and wraps everything
 * in chunks; it does not check that lines, size and format agree, so tests can also make wrong
 * files. Chunk, Zlib and Crc are shared with tests that put files together themselves.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Ashgrove.Engine.Tests.Assets;

/// <summary>Writes PNG files byte by byte for the decoder tests: any colour type, depth, filter and Adam7.</summary>
internal static class RawPng
{
    public static byte[] Build(int width, int height, byte colorType, byte bitDepth, byte[][] scanlines, byte filter,
        byte[]? palette = null, byte[]? trns = null, bool interlaced = false, int bitsPerPixel = 0)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // The filters look back one whole pixel in bytes, but at least one: 16-bit colour with
        // alpha gives 8, while a 4-bit palette gives 0 and is raised to 1.
        int bpp = Math.Max(1, channels * bitDepth / 8);
        using var raw = new MemoryStream();
        byte[]? prev = null;
        foreach (var line in scanlines)
        {
            if (line.Length == 0)
            {
                prev = null; // a new interlace pass starts
                continue;
            }
            raw.WriteByte(filter);
            raw.Write(FilterRow(filter, line, prev, bpp));
            // Keeps the plain line, not the filtered one, since a decoder predicts from rows it
            // has already restored.
            prev = line;
        }
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)height);
        ihdr[8] = bitDepth;
        ihdr[9] = colorType;
        ihdr[12] = interlaced ? (byte)1 : (byte)0;
        Chunk(png, "IHDR", ihdr);
        if (palette != null) Chunk(png, "PLTE", palette);
        if (trns != null) Chunk(png, "tRNS", trns);
        Chunk(png, "IDAT", Zlib(raw.ToArray()));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static byte[] Zlib(byte[] data)
    {
        using var ms = new MemoryStream();
        // The stream must be closed before the bytes are read, because closing it writes the last
        // block and the zlib checksum.
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(data);
        return ms.ToArray();
    }

    public static void Chunk(Stream s, string type, byte[] data)
    {
        var word = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        var t = Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(t.Concat(data).ToArray()));
        s.Write(word);
    }

    public static uint Crc(byte[] bytes) => Crc32.HashToUInt32(bytes);

    private static byte[] FilterRow(byte filter, byte[] line, byte[]? prev, int bpp)
    {
        var o = new byte[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            // Neighbours outside the image count as 0: a is to the left, b above and c above left.
            int a = i >= bpp ? line[i - bpp] : 0;
            int b = prev?[i] ?? 0;
            int c = i >= bpp && prev != null ? prev[i - bpp] : 0;
            int p = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            // Wraps modulo 256: 10 with a prediction of 20 is stored as 246, and adding 20 back
            // gives 10.
            o[i] = (byte)(line[i] - p);
        }
        return o;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour nearest to a + b - c, and ties go to a, then b. For a = 10, b = 20,
        // c = 15 the target is 15, so c wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
