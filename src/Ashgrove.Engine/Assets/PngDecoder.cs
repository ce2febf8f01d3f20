/*
 * Validates a PNG's chunks, decodes it with stb and flips the rows so that the bottom one comes
 * first. Decode calls CheckStructure before anything else, so the library only sees files whose
 * framing, checksums and header have passed. The size read from the header then serves to verify
 * the library's result and to lay out the pixel array. Bad files surface as PngFormatException,
 * whichever stage rejects them.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using StbImageSharp;

namespace Ashgrove.Engine.Assets;

/// <summary>
/// PNG decoding into RGBA32 pixels stored bottom row first. The chunk structure is checked here
/// first (stb does not verify chunk checksums and its failure texts are terse); stb then decodes
/// the pixels.
/// </summary>
internal static class PngDecoder
{
    /// <summary>
    /// 16384 per side keeps width * height * 4 at no more than 2^30, so the int arithmetic in
    /// Decode cannot overflow.
    /// </summary>
    private const int MaxDimension = 1 << 14;

    public static (int Width, int Height, Color32[] Pixels) Decode(ReadOnlySpan<byte> png)
    {
        var (width, height) = CheckStructure(png);
        ImageResult image;
        try
        {
            unsafe
            {
                // The span must stay pinned while the stream reads through the raw pointer, so
                // decoding finishes inside this block.
                fixed (byte* p = png)
                {
                    using var stream = new UnmanagedMemoryStream(p, png.Length);
                    image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The library reports bad image data by throwing; any failure of its is a bad file to us.
            string reason = e.Message.Trim();
            throw new PngFormatException("PNG image data is corrupt: " + (reason.Length > 0 ? reason : e.GetType().Name), e);
        }
        // The flip below slices by the header's size, so the data must match it exactly: a 2x3
        // image needs 24 bytes.
        if (image.Width != width || image.Height != height || image.Data.Length != width * height * 4)
            throw new PngFormatException($"PNG decoded to {image.Width}x{image.Height}, not the {width}x{height} of its header");

        var pixels = new Color32[width * height];
        var source = image.Data.AsSpan();
        var dest = MemoryMarshal.AsBytes(pixels.AsSpan());
        int stride = width * 4;
        // Row y lands in row height - 1 - y: with height 3, source row 0 goes to row 2 and row 1
        // stays put.
        for (int y = 0; y < height; y++) source.Slice(y * stride, stride).CopyTo(dest.Slice((height - 1 - y) * stride, stride));
        return (width, height, pixels);
    }

    /// <summary>Walks the chunks: signature, framing, checksums, header fields and the chunks an image needs.</summary>
    private static (int Width, int Height) CheckStructure(ReadOnlySpan<byte> png)
    {
        if (!PngCodec.IsPng(png)) throw new PngFormatException("not a PNG file (bad signature)");
        (int Width, int Height, int ColorType)? header = null;
        bool palette = false, data = false;
        int pos = 8;
        // Leaves only through IEND or an exception; each pass moves pos on by at least 12 bytes,
        // so it must end.
        while (true)
        {
            // A chunk takes at least 12 bytes: length, type and checksum at 4 each, with an empty
            // body.
            if (png.Length - pos < 12) throw new PngFormatException(pos == png.Length ? "PNG is truncated (no IEND)" : "truncated PNG chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(pos, 4));
            // Compared as unsigned before any cast to int, so a huge length is rejected rather
            // than turning negative. With 67 bytes left, the body may hold at most 55.
            if (length > (uint)(png.Length - pos - 12)) throw new PngFormatException("truncated PNG chunk");
            var type = png.Slice(pos + 4, 4);
            var body = png.Slice(pos + 8, (int)length);
            string typeName = System.Text.Encoding.ASCII.GetString(type);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(pos + 8 + (int)length, 4));
            // The checksum covers the type and the body but not the length field, hence the start
            // at pos + 4.
            if (Crc32.HashToUInt32(png.Slice(pos + 4, 4 + (int)length)) != crc) throw new PngFormatException($"PNG chunk {typeName} has a bad checksum");
            pos += 12 + (int)length;
            if (header == null && typeName != "IHDR") throw new PngFormatException("PNG does not start with IHDR");
            switch (typeName)
            {
                case "IHDR":
                    header = ReadHeader(body);
                    break;
                case "PLTE":
                    if (body.Length % 3 != 0 || body.Length == 0 || body.Length > 768) throw new PngFormatException("PNG palette has a bad size");
                    palette = true;
                    break;
                case "IDAT":
                    data = true;
                    break;
                case "IEND":
                    if (!data) throw new PngFormatException("PNG has no image data");
                    // Colour type 3 stores palette indexes, so it cannot be decoded without a PLTE
                    // chunk.
                    if (header!.Value.ColorType == 3 && !palette) throw new PngFormatException("indexed PNG has no palette");
                    return (header.Value.Width, header.Value.Height);
                default:
                    // Bit 5 of the first byte clear marks a chunk a decoder must understand.
                    if ((type[0] & 0x20) == 0) throw new PngFormatException($"PNG has an unknown critical chunk {typeName}");
                    break;
            }
        }
    }

    private static (int Width, int Height, int ColorType) ReadHeader(ReadOnlySpan<byte> d)
    {
        if (d.Length != 13) throw new PngFormatException("PNG IHDR has a bad size");
        uint width = BinaryPrimitives.ReadUInt32BigEndian(d), height = BinaryPrimitives.ReadUInt32BigEndian(d[4..]);
        int depth = d[8], colorType = d[9];
        if (width == 0 || height == 0 || width > MaxDimension || height > MaxDimension)
            throw new PngFormatException($"PNG size {width}x{height} is out of range");
        // Colour type 3 with depth 16 yields false and fails just below, while an undefined type
        // such as 5 throws from the switch itself.
        bool depthOk = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => throw new PngFormatException($"PNG colour type {colorType} is not valid"),
        };
        if (!depthOk) throw new PngFormatException($"PNG bit depth {depth} is not valid for colour type {colorType}");
        if (d[10] != 0 || d[11] != 0) throw new PngFormatException("PNG uses an unknown compression or filter method");
        if (d[12] > 1) throw new PngFormatException("PNG uses an unknown interlace method");
        return ((int)width, (int)height, colorType);
    }
}
