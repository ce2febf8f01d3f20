/*
 * Checks PngCodec against files that RawPng builds independently, so an error shared by the
 * codec's own encoder and decoder cannot hide. Encode turns the small Picture into packed
 * scanlines plus the colours expected back, and RawPng filters and wraps them. Other tests cover
 * interlacing, faults with a named reason, random damage and parallel decoding. The fault tests
 * cut a good file at fixed offsets, so they depend on RawPng's chunk order and sizes.
 */
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Tests.Assets;

public class PngCodecTests
{
    // A 3x2 picture, top row first, whose colours every format below can hold exactly
    // (grey formats use the red channel; one-bit grey uses 0 and 255 only).
    private static readonly Color32[,] Picture =
    {
        { new(0, 10, 20, 255), new(255, 128, 7, 0), new(40, 200, 90, 128) },
        { new(255, 0, 0, 255), new(0, 255, 0, 60), new(255, 255, 255, 255) },
    };

    /// <summary>
    /// Pairs 11 combinations of colour type and bit depth with the five row filters, 0 to 4, which
    /// makes 55 cases.
    /// </summary>
    public static TheoryData<byte, byte, byte> Formats()
    {
        var data = new TheoryData<byte, byte, byte>();
        (byte Type, byte Depth)[] formats = [(0, 1), (0, 8), (0, 16), (2, 8), (2, 16), (3, 8), (3, 4), (4, 8), (4, 16), (6, 8), (6, 16)];
        foreach (var (type, depth) in formats)
        {
            for (byte filter = 0; filter <= 4; filter++) data.Add(type, depth, filter);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Decodes_every_colour_type_and_filter(byte colorType, byte bitDepth, byte filter)
    {
        var (lines, palette, trns, expected) = Encode(colorType, bitDepth);
        var png = RawPng.Build(3, 2, colorType, bitDepth, lines, filter, palette, trns);

        var tex = PngCodec.Decode(png, "pic");

        Assert.Equal((3, 2), (tex.width, tex.height));
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                // Texture rows run bottom-up: the file's top row is texture row 1.
                Assert.Equal(expected[y, x], (Color32)tex.GetPixels32()[(1 - y) * 3 + x]);
            }
        }
    }

    [Fact]
    public void Round_trip_keeps_every_pixel_and_the_orientation()
    {
        // The fixed seed makes a failure repeatable.
        var rng = new Random(7);
        var pixels = new Color32[13 * 9];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
        pixels[0] = new Color32(1, 2, 3, 4); // lower left
        var tex = new Texture2D(13, 9, pixels);

        var back = PngCodec.Decode(PngCodec.Encode(tex));

        // Comparing whole arrays catches a vertical or horizontal flip as well as a wrong colour;
        // the marked corner then ties index 0 to GetPixel(0, 0).
        Assert.Equal(pixels, back.GetPixels32());
        Assert.Equal(new Color32(1, 2, 3, 4), (Color32)back.GetPixel(0, 0));
    }

    [Fact]
    public void Adam7_interlaced_image_decodes_like_the_plain_one()
    {
        const int w = 5, h = 6;
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new byte[w * 4];
            // Values may pass 255 and wrap: the last byte of the last row is 5 * 40 + 19 * 7 =
            // 333, stored as 77.
            for (int i = 0; i < rows[y].Length; i++) rows[y][i] = (byte)(y * 40 + i * 7);
        }
        var plain = PngCodec.Decode(RawPng.Build(w, h, 6, 8, rows, 4));

        (int X, int Y, int Dx, int Dy)[] passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        var lines = new List<byte[]>();
        foreach (var p in passes)
        {
            // An empty line tells RawPng.Build that a pass starts, so its first row is filtered
            // without a row above.
            lines.Add([]);
            for (int y = p.Y; y < h; y += p.Dy)
            {
                var line = new List<byte>();
                for (int x = p.X; x < w; x += p.Dx) line.AddRange(rows[y].AsSpan(x * 4, 4).ToArray());
                // A pass row without pixels must not be added, since Build would read the empty
                // line as the start of another pass.
                if (line.Count > 0) lines.Add(line.ToArray());
            }
        }
        var interlaced = PngCodec.Decode(RawPng.Build(w, h, 6, 8, lines.ToArray(), 2, interlaced: true));

        Assert.Equal(plain.GetPixels32(), interlaced.GetPixels32());
    }

    /// <summary>
    /// The first value picks an arm of the switch in the test and the second must appear in the
    /// error message. A name without its own arm gets the last one, which is how "depth" reaches
    /// colour type 2 with 4 bits.
    /// </summary>
    public static TheoryData<string, string> CorruptFiles() => new()
    {
        { "empty", "signature" },
        { "signature", "signature" },
        { "checksum", "checksum" },
        { "truncated", "truncated" },
        { "no-end", "no IEND" },
        { "first-chunk", "does not start with IHDR" },
        { "critical", "unknown critical chunk" },
        { "no-data", "no image data" },
        { "zlib", "corrupt" },
        { "short-data", "corrupt" },
        { "filter", "filter" },
        { "no-palette", "palette" },
        { "depth", "bit depth" },
        { "size", "out of range" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void Corrupt_files_are_refused_with_a_clear_reason(string fault, string expectedText)
    {
        var rows = new[] { new byte[] { 1, 2, 3 }, new byte[] { 4, 5, 6 } };
        // The slices below rest on this layout: 8 signature bytes, then IHDR in 25, so image data
        // starts at 33, and IEND fills the last 12. IHDR's own 13 data bytes are 16 to 28.
        var good = RawPng.Build(1, 2, 2, 8, rows, 0);
        // Each arm breaks one thing. Byte 43 lies inside the IDAT data, which starts at 41, so
        // flipping it spoils only that checksum. Cutting 20 bytes removes IEND and the end of
        // IDAT, while cutting 12 removes IEND alone. Good pixel data is 8 bytes, two rows of a
        // filter byte and three colours, so 4 bytes are too short and a leading 9 is no known
        // filter.
        byte[] bad = fault switch
        {
            "empty" => [],
            "signature" => [.. good.Take(7), 0, .. good.Skip(8)],
            "checksum" => Flip(good, 8 + 25 + 10),
            "truncated" => good[..(good.Length - 20)],
            "no-end" => good[..(good.Length - 12)],
            "first-chunk" => Chunks(good[..8], ("tEXt", [65]), ("IHDR", good[16..29])),
            "critical" => Chunks(good[..33], ("ABCD", []), ("IEND", [])),
            "no-data" => Chunks(good[..33], ("IEND", [])),
            "zlib" => WithIdat(good, [0x78, 0x9C, 0xFF, 0xFF, 0xFF, 0xFF, 0x00, 0x11]),
            "short-data" => WithIdat(good, RawPng.Zlib([0, 1, 2, 3])),
            "filter" => WithIdat(good, RawPng.Zlib([9, 1, 2, 3, 0, 4, 5, 6])),
            "no-palette" => RawPng.Build(1, 2, 3, 8, [[0], [0]], 0),
            "size" => RawPng.Build(20000, 1, 0, 8, [new byte[20000]], 0),
            _ => RawPng.Build(1, 2, 2, 4, rows, 0),
        };

        var e = Assert.Throws<PngFormatException>(() => PngCodec.Decode(bad));
        Assert.Contains(expectedText, e.Message);
    }

    // Damage that keeps every chunk checksum right reaches the pixel decoder itself:
    // each file either decodes to its header's size or is refused, never another failure.
    [Fact]
    public void Damaged_image_data_with_valid_checksums_is_refused_or_decoded()
    {
        // The seeds cover different decoder paths: 16-bit colour with alpha, a 2-bit palette in
        // which 0x1B packs the indexes 0, 1, 2, 3 and only two entries have alpha, and the codec's
        // own output.
        var seeds = new[]
        {
            RawPng.Build(3, 2, 6, 16, [new byte[24], new byte[24]], 4),
            RawPng.Build(4, 4, 3, 2, [[0x1B], [0xE4], [0x1B], [0xE4]], 1, palette: [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], trns: [0, 128]),
            PngCodec.Encode(new Texture2D(9, 7, Enumerable.Range(0, 63).Select(i => new Color32((byte)i, (byte)(i * 3), (byte)(i * 7), 200)).ToArray())),
        };
        var rng = new Random(1234);
        int refused = 0;
        for (int i = 0; i < 3000; i++)
        {
            var seed = seeds[i % seeds.Length];
            var bytes = (byte[])seed.Clone();
            // Flips one to four single bits, and never in the first 8 bytes, since a broken
            // signature would be refused before any chunk is read.
            for (int m = 1 + rng.Next(4); m > 0; m--) bytes[8 + rng.Next(bytes.Length - 8)] ^= (byte)(1 << rng.Next(8));
            // Without this the checksum test would stop nearly all the damage before it got to the
            // header, palette or pixel code.
            FixChecksums(bytes);
            try
            {
                var tex = PngCodec.Decode(bytes);
                Assert.Equal(tex.width * tex.height, tex.GetPixels32().Length);
            }
            catch (PngFormatException)
            {
                // Only this exception counts as a refusal; any other type escapes the loop and
                // fails the test.
                refused++;
            }
        }
        // At least one file must be refused and at least one decoded, so the loop cannot pass by
        // exercising a single outcome.
        Assert.InRange(refused, 1, 2999);
    }

    [Fact]
    public void Decodes_on_many_threads_at_once_give_each_file_its_own_pixels()
    {
        // File n is 5n by 3n pixels, which is 15 * n * n, in a colour of its own, so pixels mixed
        // up between threads show as a wrong size or colour.
        var files = Enumerable.Range(1, 8).Select(n => new Texture2D(n * 5, n * 3, Enumerable.Repeat(new Color32((byte)n, (byte)(n * 20), 0, 255), n * n * 15).ToArray())).Select(PngCodec.Encode).ToArray();
        // Decoded one after another first, to have results that no other thread could have
        // touched.
        var expected = files.Select(f => PngCodec.Decode(f).GetPixels32()).ToArray();

        Parallel.For(0, 400, i => Assert.Equal(expected[i % files.Length], PngCodec.Decode(files[i % files.Length]).GetPixels32()));
    }

    /// <summary>
    /// Copies the start bytes as they are, then appends chunks with correct lengths and checksums,
    /// so the only fault is in which chunks there are or what they hold.
    /// </summary>
    private static byte[] Chunks(byte[] start, params (string Type, byte[] Data)[] chunks)
    {
        using var ms = new MemoryStream();
        ms.Write(start);
        foreach (var (type, data) in chunks) RawPng.Chunk(ms, type, data);
        return ms.ToArray();
    }

    // Rewrites the checksum of every chunk whose length still fits in the file.
    private static void FixChecksums(byte[] png)
    {
        int pos = 8;
        // Twelve bytes is the smallest chunk: length, type and checksum with no data.
        while (pos + 12 <= png.Length)
        {
            uint length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            // The length may itself be damaged and as large as 4 billion. Testing it before the
            // casts to int keeps the ranges below inside the array; the walk stops here because
            // the next chunk can't be found.
            if (length > png.Length - pos - 12) return;
            // The checksum covers the type and the data but not the length field.
            uint crc = RawPng.Crc(png[(pos + 4)..(pos + 8 + (int)length)]);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(pos + 8 + (int)length), crc);
            pos += 12 + (int)length;
        }
    }

    private static byte[] Flip(byte[] b, int at)
    {
        // Works on a copy so that the good file stays usable.
        var c = (byte[])b.Clone();
        c[at] ^= 0x40;
        return c;
    }

    // Same header, new image data chunk with a correct checksum.
    private static byte[] WithIdat(byte[] good, byte[] idat) => Chunks(good[..33], ("IDAT", idat), ("IEND", []));

    /// <summary>
    /// Returns the unfiltered scanlines for one format and the colours a decoder should give, top
    /// row first. What the format cannot hold is changed in the expected colours too: alpha becomes
    /// 255 for types 0 and 2, and the grey types repeat the red channel.
    /// </summary>
    private static (byte[][] Lines, byte[]? Palette, byte[]? Trns, Color32[,] Expected) Encode(byte type, byte depth)
    {
        var expected = new Color32[2, 3];
        var lines = new byte[2][];
        byte[]? palette = null, trns = null;
        var paletteColours = new List<Color32>();
        if (type == 3)
        {
            // Each colour enters once, in order of appearance, and its place is the index that
            // IndexOf finds later. Picture has six colours, so the indexes 0 to 5 fit in 4 bits.
            foreach (var c in Picture) if (!paletteColours.Contains(c)) paletteColours.Add(c);
            palette = paletteColours.SelectMany(c => new[] { c.r, c.g, c.b }).ToArray();
            trns = paletteColours.Select(c => c.a).ToArray();
        }
        for (int y = 0; y < 2; y++)
        {
            var samples = new List<int>();
            for (int x = 0; x < 3; x++)
            {
                var c = Picture[y, x];
                // At one bit, red is cut at 128: the top row's 0, 255 and 40 become 0, 255 and 0,
                // stored as samples 0, 1 and 0.
                byte grey = depth == 1 ? (c.r >= 128 ? (byte)255 : (byte)0) : c.r;
                (int[] s, Color32 e) = type switch
                {
                    0 => (new int[] { depth == 1 ? grey / 255 : grey }, new Color32(grey, grey, grey, 255)),
                    2 => (new int[] { c.r, c.g, c.b }, new Color32(c.r, c.g, c.b, 255)),
                    3 => (new int[] { paletteColours.IndexOf(c) }, c),
                    4 => (new int[] { c.r, c.a }, new Color32(c.r, c.r, c.r, c.a)),
                    _ => (new int[] { c.r, c.g, c.b, c.a }, c),
                };
                samples.AddRange(s);
                expected[y, x] = e;
            }
            lines[y] = Pack(samples, depth);
        }
        return (lines, palette, trns, expected);
    }

    // 16-bit samples get a low byte that the decoder must drop.
    private static byte[] Pack(List<int> samples, int depth)
    {
        if (depth == 8) return samples.Select(s => (byte)s).ToArray();
        if (depth == 16) return samples.SelectMany(s => new[] { (byte)s, (byte)0x5A }).ToArray();
        // Rounds up to whole bytes: three 4-bit samples are 12 bits and take 2 bytes, with the
        // last half left zero.
        var bytes = new byte[(samples.Count * depth + 7) / 8];
        for (int i = 0; i < samples.Count; i++)
        {
            int bit = i * depth;
            // The first sample goes into the highest bits. At depth 4, sample 0 shifts by 4,
            // sample 1 by 0, and sample 2 starts the next byte with a shift of 4.
            bytes[bit / 8] |= (byte)(samples[i] << (8 - depth - bit % 8));
        }
        return bytes;
    }
}
