/*
 * Decodes a complete Ogg Vorbis file held in memory into interleaved float samples and hands them
 * to AudioClip.FromSamples. Decode checks the signature first, then reads chunk by chunk into an
 * array that grows as needed.
 */
using NVorbis;

namespace Ashgrove.Engine.Audio;

/// <summary>Ogg Vorbis files, decoded whole.</summary>
public static class OggDecoder
{
    public static bool IsOgg(ReadOnlySpan<byte> b) => b.Length >= 4 && b[..4].SequenceEqual("OggS"u8);

    public static AudioClip Decode(byte[] file, string name = "")
    {
        ArgumentNullException.ThrowIfNull(file);
        string label = string.IsNullOrEmpty(name) ? "the sound" : $"sound '{name}'";
        if (!IsOgg(file)) throw new AudioFormatException($"{label} is not an Ogg file");
        try
        {
            using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            if (channels < 1 || rate < 1) throw new AudioFormatException($"{label} has no Vorbis audio");
            long expected = Math.Max(0, reader.TotalSamples) * channels;
            // The stream's reported length only sets the starting size; the loop below copes with
            // a report that is too low or too high.
            var samples = new float[Math.Min(expected, int.MaxValue / 2)];
            int filled = 0;
            var chunk = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
            {
                if (filled + read > samples.Length) Array.Resize(ref samples, Math.Max(filled + read, samples.Length * 2));
                Array.Copy(chunk, 0, samples, filled, read);
                filled += read;
            }
            // Drops an incomplete last frame so that every channel has the same length: 7 stereo
            // floats become 6.
            filled -= filled % channels;
            if (filled != samples.Length) Array.Resize(ref samples, filled);
            return AudioClip.FromSamples(name, samples, channels, rate);
        }
        catch (AudioFormatException)
        {
            // Keeps the specific message thrown above from being wrapped again by the general
            // handler below.
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioFormatException($"{label} is not valid Ogg Vorbis: {e.Message}", e);
        }
    }
}
