namespace Ashgrove.Engine.Assets;

/// <summary>
/// Reads and writes PNG images with the stb libraries. Decoding accepts every standard colour
/// type and bit depth (16-bit samples are truncated to 8 bits) and Adam7 interlacing; encoding
/// writes RGBA8. Safe to call on any thread: it only makes the in-memory texture.
/// </summary>
public static class PngCodec
{
    internal static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Decodes a PNG file into a texture (rows bottom-up); a bad file throws <see cref="PngFormatException"/>.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> png, string name = "")
    {
        var (w, h, pixels) = PngDecoder.Decode(png);
        return new Texture2D(w, h, pixels) { name = name };
    }

    /// <summary>True when the bytes start with the PNG signature.</summary>
    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.Length >= 8 && bytes[..8].SequenceEqual(Signature);

    /// <summary>Encodes a texture as an RGBA8 PNG (the file's top row is the texture's highest row).</summary>
    public static byte[] Encode(Texture2D texture) => PngEncoder.Encode(texture.width, texture.height, texture.GetPixels32());
}
