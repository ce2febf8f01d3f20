using System.Buffers.Binary;
using System.IO.Compression;

namespace Ashgrove.Engine.Assets;

/// <summary>PNG decoding into RGBA32 pixels stored bottom row first.</summary>
internal static class PngDecoder
{
    // Adam7 passes: start x, start y, step x, step y.
    private static readonly (int X, int Y, int Dx, int Dy)[] Passes =
    [
        (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2),
    ];

    private const int MaxDimension = 1 << 14;

    public static (int Width, int Height, Color32[] Pixels) Decode(ReadOnlySpan<byte> png)
    {
        if (!PngCodec.IsPng(png)) throw new PngFormatException("not a PNG file (bad signature)");
        var header = default(Header);
        bool haveHeader = false, sawEnd = false;
        byte[]? palette = null;
        byte[]? trns = null;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos < png.Length)
        {
            if (png.Length - pos < 12) throw new PngFormatException("truncated PNG chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(pos, 4));
            if (length > int.MaxValue || length > (uint)(png.Length - pos - 12)) throw new PngFormatException("truncated PNG chunk");
            var type = png.Slice(pos + 4, 4);
            var data = png.Slice(pos + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(pos + 8 + (int)length, 4));
            string typeName = System.Text.Encoding.ASCII.GetString(type);
            if (PngCrc.Compute(type, data) != crc) throw new PngFormatException($"PNG chunk {typeName} has a bad checksum");
            pos += 12 + (int)length;
            if (!haveHeader && typeName != "IHDR") throw new PngFormatException("PNG does not start with IHDR");
            switch (typeName)
            {
                case "IHDR":
                    header = ReadHeader(data);
                    haveHeader = true;
                    break;
                case "PLTE":
                    if (data.Length % 3 != 0 || data.Length == 0 || data.Length > 768) throw new PngFormatException("PNG palette has a bad size");
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    trns = data.ToArray();
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
                default:
                    // Bit 5 of the first byte clear marks a chunk a decoder must understand.
                    if ((type[0] & 0x20) == 0) throw new PngFormatException($"PNG has an unknown critical chunk {typeName}");
                    break;
            }
            if (sawEnd) break;
        }
        if (!haveHeader) throw new PngFormatException("PNG has no IHDR");
        if (!sawEnd) throw new PngFormatException("PNG is truncated (no IEND)");
        if (idat.Length == 0) throw new PngFormatException("PNG has no image data");
        if (header.ColorType == 3 && palette == null) throw new PngFormatException("indexed PNG has no palette");

        byte[] raw = Inflate(idat, RawSize(header));
        var pixels = new Color32[header.Width * header.Height];
        var sampler = new Sampler(header, palette, trns);
        if (header.Interlace == 0)
        {
            Unfilter(raw, 0, header.Width, header.Height, header, out _);
            WritePass(raw, 0, header, sampler, pixels, (0, 0, 1, 1));
        }
        else
        {
            int offset = 0;
            foreach (var p in Passes)
            {
                int pw = (header.Width - p.X + p.Dx - 1) / p.Dx;
                int ph = (header.Height - p.Y + p.Dy - 1) / p.Dy;
                if (pw <= 0 || ph <= 0) continue;
                Unfilter(raw, offset, pw, ph, header, out int used);
                WritePass(raw, offset, header, sampler, pixels, p, pw, ph);
                offset += used;
            }
        }
        return (header.Width, header.Height, pixels);
    }

    private static Header ReadHeader(ReadOnlySpan<byte> d)
    {
        if (d.Length != 13) throw new PngFormatException("PNG IHDR has a bad size");
        var h = new Header
        {
            Width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(d), int.MaxValue),
            Height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(d[4..]), int.MaxValue),
            BitDepth = d[8],
            ColorType = d[9],
            Interlace = d[12],
        };
        if (h.Width <= 0 || h.Height <= 0 || h.Width > MaxDimension || h.Height > MaxDimension)
            throw new PngFormatException($"PNG size {h.Width}x{h.Height} is out of range");
        bool depthOk = h.ColorType switch
        {
            0 => h.BitDepth is 1 or 2 or 4 or 8 or 16,
            3 => h.BitDepth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => h.BitDepth is 8 or 16,
            _ => throw new PngFormatException($"PNG colour type {h.ColorType} is not valid"),
        };
        if (!depthOk) throw new PngFormatException($"PNG bit depth {h.BitDepth} is not valid for colour type {h.ColorType}");
        if (d[10] != 0 || d[11] != 0) throw new PngFormatException("PNG uses an unknown compression or filter method");
        if (h.Interlace > 1) throw new PngFormatException("PNG uses an unknown interlace method");
        h.Channels = h.ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        return h;
    }

    private static long RawSize(Header h)
    {
        if (h.Interlace == 0) return (long)h.Height * (1 + RowBytes(h, h.Width));
        long total = 0;
        foreach (var p in Passes)
        {
            int pw = (h.Width - p.X + p.Dx - 1) / p.Dx;
            int ph = (h.Height - p.Y + p.Dy - 1) / p.Dy;
            if (pw > 0 && ph > 0) total += (long)ph * (1 + RowBytes(h, pw));
        }
        return total;
    }

    private static int RowBytes(Header h, int width) => (width * h.Channels * h.BitDepth + 7) / 8;

    private static byte[] Inflate(MemoryStream idat, long expected)
    {
        idat.Position = 0;
        var raw = new byte[expected];
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < raw.Length) throw new PngFormatException($"PNG image data is truncated ({read} of {raw.Length} bytes)");
        }
        catch (InvalidDataException e)
        {
            throw new PngFormatException("PNG image data is corrupt: " + e.Message, e);
        }
        return raw;
    }

    /// <summary>Reverses the per-row filters of one pass in place; <paramref name="used"/> is the pass's size.</summary>
    private static void Unfilter(byte[] raw, int offset, int width, int height, Header h, out int used)
    {
        int stride = RowBytes(h, width);
        int bpp = Math.Max(1, h.Channels * h.BitDepth / 8);
        for (int y = 0; y < height; y++)
        {
            int row = offset + y * (stride + 1);
            byte filter = raw[row];
            var cur = raw.AsSpan(row + 1, stride);
            var prev = y > 0 ? raw.AsSpan(row - stride, stride) : Span<byte>.Empty;
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    for (int i = bpp; i < stride; i++) cur[i] += cur[i - bpp];
                    break;
                case 2:
                    if (y > 0) for (int i = 0; i < stride; i++) cur[i] += prev[i];
                    break;
                case 3:
                    for (int i = 0; i < stride; i++)
                    {
                        int left = i >= bpp ? cur[i - bpp] : 0;
                        int up = y > 0 ? prev[i] : 0;
                        cur[i] += (byte)((left + up) >> 1);
                    }
                    break;
                case 4:
                    for (int i = 0; i < stride; i++)
                    {
                        int a = i >= bpp ? cur[i - bpp] : 0;
                        int b = y > 0 ? prev[i] : 0;
                        int c = i >= bpp && y > 0 ? prev[i - bpp] : 0;
                        cur[i] += Paeth(a, b, c);
                    }
                    break;
                default:
                    throw new PngFormatException($"PNG row {y} has an unknown filter type {filter}");
            }
        }
        used = height * (stride + 1);
    }

    internal static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return (byte)a;
        return pb <= pc ? (byte)b : (byte)c;
    }

    private static void WritePass(byte[] raw, int offset, Header h, Sampler s, Color32[] pixels, (int X, int Y, int Dx, int Dy) p) =>
        WritePass(raw, offset, h, s, pixels, p, h.Width, h.Height);

    private static void WritePass(byte[] raw, int offset, Header h, Sampler s, Color32[] pixels, (int X, int Y, int Dx, int Dy) p, int pw, int ph)
    {
        int stride = RowBytes(h, pw);
        for (int py = 0; py < ph; py++)
        {
            var row = raw.AsSpan(offset + py * (stride + 1) + 1, stride);
            int y = p.Y + py * p.Dy;
            int dest = (h.Height - 1 - y) * h.Width;
            for (int px = 0; px < pw; px++) pixels[dest + p.X + px * p.Dx] = s.Pixel(row, px);
        }
    }

    private struct Header
    {
        public int Width;
        public int Height;
        public int BitDepth;
        public int ColorType;
        public int Interlace;
        public int Channels;
    }

    /// <summary>Turns the samples of one pixel into RGBA8.</summary>
    private sealed class Sampler
    {
        private readonly Header h;
        private readonly byte[]? palette;
        private readonly byte[]? trns;
        private readonly int maxSample;

        public Sampler(Header h, byte[]? palette, byte[]? trns)
        {
            this.h = h;
            this.palette = palette;
            this.trns = trns;
            maxSample = (1 << Math.Min(h.BitDepth, 8)) - 1;
        }

        public Color32 Pixel(ReadOnlySpan<byte> row, int x)
        {
            switch (h.ColorType)
            {
                case 0:
                {
                    int v = Sample(row, x, 0, out int full);
                    byte g = Scale(v);
                    byte a = trns is { Length: >= 2 } && full == ((trns[0] << 8) | trns[1]) ? (byte)0 : (byte)255;
                    return new Color32(g, g, g, a);
                }
                case 2:
                {
                    int r = Sample(row, x, 0, out int fr), g = Sample(row, x, 1, out int fg), b = Sample(row, x, 2, out int fb);
                    bool key = trns is { Length: >= 6 } && fr == ((trns[0] << 8) | trns[1]) && fg == ((trns[2] << 8) | trns[3]) && fb == ((trns[4] << 8) | trns[5]);
                    return new Color32((byte)r, (byte)g, (byte)b, key ? (byte)0 : (byte)255);
                }
                case 3:
                {
                    int i = Sample(row, x, 0, out _);
                    if (i * 3 + 2 >= palette!.Length) throw new PngFormatException($"PNG palette index {i} is out of range");
                    byte a = trns != null && i < trns.Length ? trns[i] : (byte)255;
                    return new Color32(palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], a);
                }
                case 4:
                {
                    byte g = (byte)Sample(row, x, 0, out _);
                    return new Color32(g, g, g, (byte)Sample(row, x, 1, out _));
                }
                default:
                    return new Color32((byte)Sample(row, x, 0, out _), (byte)Sample(row, x, 1, out _), (byte)Sample(row, x, 2, out _), (byte)Sample(row, x, 3, out _));
            }
        }

        // Returns the sample cut to 8 bits (or the raw low-depth value); full is the sample at its own depth.
        private int Sample(ReadOnlySpan<byte> row, int x, int channel, out int full)
        {
            int index = x * h.Channels + channel;
            switch (h.BitDepth)
            {
                case 8:
                    full = row[index];
                    return full;
                case 16:
                    full = (row[index * 2] << 8) | row[index * 2 + 1];
                    return row[index * 2];
                default:
                {
                    int bit = index * h.BitDepth;
                    int shift = 8 - h.BitDepth - (bit & 7);
                    full = (row[bit >> 3] >> shift) & maxSample;
                    return full;
                }
            }
        }

        // Low-depth grey levels are spread over 0..255; 8- and 16-bit ones already are.
        private byte Scale(int v) => h.BitDepth < 8 ? (byte)(v * 255 / maxSample) : (byte)v;
    }
}
