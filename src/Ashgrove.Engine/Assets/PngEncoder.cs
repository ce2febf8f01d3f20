/*
 * Flips bottom-up pixels into top-down rows in a separate buffer, leaving the caller's array
 * unchanged, and has stb write them as PNG bytes.
 */
using System.Runtime.InteropServices;
using StbImageWriteSharp;

namespace Ashgrove.Engine.Assets;

/// <summary>Writes RGBA8 PNG files through stb's writer.</summary>
internal static class PngEncoder
{
    public static byte[] Encode(int width, int height, Color32[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        // The file's first row is the texture's top row.
        var source = MemoryMarshal.AsBytes(pixels.AsSpan());
        var rows = new byte[source.Length];
        int stride = width * 4;
        // With height 3, file row 0 comes from source row 2, mirroring the flip in
        // PngDecoder.Decode.
        for (int y = 0; y < height; y++) source.Slice((height - 1 - y) * stride, stride).CopyTo(rows.AsSpan(y * stride, stride));
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rows, width, height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
