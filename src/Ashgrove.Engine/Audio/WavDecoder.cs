/*
 * Turns a RIFF WAVE file into interleaved float samples. Decode first walks the chunk list,
 * remembering the format fields and the data slice, and only then validates them and converts, so
 * the two chunks may come in either order. Unknown chunks are skipped, and a failed check throws
 * AudioFormatException.
 */
using System.Buffers.Binary;

namespace Ashgrove.Engine.Audio;

/// <summary>RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and float of 32 or 64 bits, plain or extensible headers.</summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static bool IsWav(ReadOnlySpan<byte> b) =>
        b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static AudioClip Decode(ReadOnlySpan<byte> file, string name = "")
    {
        if (!IsWav(file)) throw new AudioFormatException($"{Label(name)} is not a RIFF WAVE file");
        // Skips "RIFF", the 4-byte overall size, which is not checked, and "WAVE".
        int pos = 12;
        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        ReadOnlySpan<byte> payload = default;
        bool haveData = false;
        // Runs only while a full 8-byte chunk header remains; fewer trailing bytes are ignored.
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            // A truncated last chunk keeps what is there (some writers leave the size unpatched).
            int avail = (int)Math.Min(size, (uint)(file.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (avail < 16) throw new AudioFormatException($"{Label(name)} has a short format chunk");
                var f = file.Slice(body, avail);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (avail < 26) throw new AudioFormatException($"{Label(name)} has a short extensible format chunk");
                    // In an extensible header the real encoding is the first two bytes of the
                    // sub-format id at offset 24, which is why 26 bytes are required.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                payload = file.Slice(body, avail);
                haveData = true;
            }
            // Chunks are padded to even length, so a size of 5 advances 6 bytes. The limit keeps
            // the position from passing the end of the file when the pad or part of the body is
            // absent.
            pos = body + (int)Math.Min(size + (size & 1), (uint)(file.Length - body));
        }
        if (!haveFormat) throw new AudioFormatException($"{Label(name)} has no format chunk");
        if (!haveData) throw new AudioFormatException($"{Label(name)} has no data chunk");
        if (channels == 0) throw new AudioFormatException($"{Label(name)} has no channels");
        if (rate <= 0) throw new AudioFormatException($"{Label(name)} has an invalid sample rate {rate}");
        int bytesPer = bits / 8;
        bool supported = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        // Has to come before the division below: a depth under 8 bits would make bytesPer zero.
        if (!supported) throw new AudioFormatException($"{Label(name)} uses an unsupported encoding (format {format}, {bits} bits)");
        // Integer division discards a partial last frame: 10 bytes of 16-bit stereo give 2 frames,
        // so 4 samples.
        int frames = payload.Length / (bytesPer * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = payload.Slice(i * bytesPer, bytesPer);
            // PCM is scaled to -1 up to just under 1. 8-bit samples are unsigned around 128, so 0
            // gives -1 and 128 gives 0. The 24-bit case shifts up and back down to spread the sign
            // bit, so bytes FF FF FF become -1 before scaling. Float samples are neither scaled
            // nor clamped.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, 32) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648d),
                (FormatFloat, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return AudioClip.FromSamples(name, samples, channels, rate);
    }

    private static string Label(string name) => string.IsNullOrEmpty(name) ? "the sound" : $"sound '{name}'";
}
