/*
 * Builds a complete WAV file in memory from float samples. The samples are first encoded into a
 * byte array in the chosen format, then the RIFF header, an optional extra chunk, the format chunk
 * and the data chunk are written in that order. The RIFF size is filled in last, once the total
 * length is known.
 */
using System.Buffers.Binary;

namespace Ashgrove.Engine.Tests.Audio;

/// <summary>Writes small WAV files for the decoder tests.</summary>
internal static class WavFile
{
    /// <summary>Samples in [-1, 1], interleaved, written as <paramref name="format"/> (1 PCM, 3 float) of <paramref name="bits"/>.</summary>
    public static byte[] Write(float[] samples, int channels, int rate, ushort format, ushort bits, bool extensible = false, bool extraChunk = false)
    {
        int bytesPer = bits / 8;
        var data = new byte[samples.Length * bytesPer];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.AsSpan(i * bytesPer, bytesPer);
            double v = samples[i];
            switch (format, bits)
            {
                // 8-bit PCM is unsigned with silence at 128: -1 gives 0, 0 gives 128, and 1 would
                // give 256, so it is clamped to 255.
                case (1, 8): s[0] = (byte)Math.Clamp(Math.Round(v * 128 + 128), 0, 255); break;
                // Signed formats reach one step further down than up, so 1.0 scales to 32768 and
                // is clamped to 32767. The wider integer cases do the same.
                case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Clamp(Math.Round(v * 32768), short.MinValue, short.MaxValue)); break;
                case (1, 24):
                    // There is no 3-byte integer type, so the low three bytes are written by hand,
                    // lowest first: 0.5 becomes 4194304, or 00 00 40.
                    int i24 = (int)Math.Clamp(Math.Round(v * 8388608), -8388608, 8388607);
                    s[0] = (byte)i24;
                    s[1] = (byte)(i24 >> 8);
                    s[2] = (byte)(i24 >> 16);
                    break;
                case (1, 32): BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Clamp(Math.Round(v * 2147483648d), int.MinValue, int.MaxValue)); break;
                case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(s, (float)v); break;
                case (3, 64): BinaryPrimitives.WriteDoubleLittleEndian(s, v); break;
                default: throw new ArgumentException("unsupported test format");
            }
        }
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The u8 literals are written as raw bytes; a string would get a length prefix and spoil
        // the chunk name.
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            // The stated size leaves out the padding byte, so a reader has to skip four bytes to
            // find the next chunk.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        }
        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        // The extensible form puts a marker here and moves the real format code into the start of
        // the sub-format GUID below. Its 40 bytes are the basic 16, a 2-byte size and the 22 bytes
        // that size announces.
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bytesPer);
        w.Write((ushort)(channels * bytesPer));
        w.Write(bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write(bits);
            w.Write(0);
            w.Write(format);
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size does not count its own 8-byte header: four mono 16-bit samples in the
        // basic form make 52 bytes, so 44 is stored.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>A clip-length test file: <paramref name="seconds"/> of silence, mono 16-bit.</summary>
    public static byte[] Silence(float seconds, int rate = 8000) => Write(new float[(int)(seconds * rate)], 1, rate, 1, 16);
}
