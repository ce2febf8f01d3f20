using System.Buffers.Binary;
using System.IO.Compression;

namespace Ashgrove.Engine.Assets;

/// <summary>Writes RGBA8 PNG files, choosing each row's filter by the usual smallest-sum rule.</summary>
internal static class PngEncoder
{
    public static byte[] Encode(int width, int height, Color32[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        using var output = new MemoryStream();
        output.Write(PngCodec.Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr[4..], (uint)height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        WriteChunk(output, "IHDR", ihdr);
        WriteChunk(output, "IDAT", Compress(width, height, pixels));
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static byte[] Compress(int width, int height, Color32[] pixels)
    {
        int stride = width * 4;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var candidates = new byte[5][];
        for (int f = 0; f < 5; f++) candidates[f] = new byte[stride];
        using var buffer = new MemoryStream();
        using (var z = new ZLibStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // The file's first row is the texture's top row.
                int src = (height - 1 - y) * width;
                for (int x = 0; x < width; x++)
                {
                    var p = pixels[src + x];
                    cur[x * 4] = p.r;
                    cur[x * 4 + 1] = p.g;
                    cur[x * 4 + 2] = p.b;
                    cur[x * 4 + 3] = p.a;
                }
                int best = 0;
                long bestScore = long.MaxValue;
                for (int f = 0; f < 5; f++)
                {
                    long score = Filter(f, cur, prev, candidates[f]);
                    if (score < bestScore)
                    {
                        bestScore = score;
                        best = f;
                    }
                }
                z.WriteByte((byte)best);
                z.Write(candidates[best]);
                (prev, cur) = (cur, prev);
            }
        }
        return buffer.ToArray();
    }

    private static long Filter(int filter, byte[] cur, byte[] prev, byte[] outRow)
    {
        long score = 0;
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= 4 ? cur[i - 4] : 0;
            int b = prev[i];
            int c = i >= 4 ? prev[i - 4] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => PngDecoder.Paeth(a, b, c),
            };
            byte v = (byte)(cur[i] - predicted);
            outRow[i] = v;
            score += (sbyte)v < 0 ? -(sbyte)v : v;
        }
        return score;
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, PngCrc.Compute(typeBytes, data));
        s.Write(word);
    }
}
