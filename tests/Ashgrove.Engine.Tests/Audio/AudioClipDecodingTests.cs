/*
 * Checks how sound files become AudioClips: WAV files built in memory by WavFile, and one Ogg
 * Vorbis fixture read from disk. AudioClipCodec takes either kind, WavDecoder is also called
 * directly, and AssetImporters chooses by extension. Unreadable input must end in an
 * AudioFormatException, while impossible arguments to AudioClip.Create throw
 * ArgumentOutOfRangeException.
 */
using System.Runtime.CompilerServices;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Audio;

namespace Ashgrove.Engine.Tests.Audio;

public class AudioClipDecodingTests
{
    /// <summary>
    /// Left and right alternate, so these eight values are four samples per channel.
    /// </summary>
    private static readonly float[] Stereo = [0f, 0.5f, -0.5f, 0.25f, 0.75f, -1f, 0.125f, 0.9f];

    /// <summary>
    /// Columns are format tag (1 for integers, 3 for floats), bits, extensible header, extra chunk
    /// and tolerance. The tolerance follows the step size: 16 bits resolve about 0.00003, well
    /// within 0.0001, while floats must come back unchanged.
    /// </summary>
    public static TheoryData<ushort, ushort, bool, bool, double> Formats => new()
    {
        { 1, 8, false, false, 1 / 64.0 },
        { 1, 16, false, false, 1e-4 },
        { 1, 24, false, false, 1e-6 },
        { 1, 32, false, false, 1e-6 },
        { 3, 32, false, false, 0 },
        { 3, 64, false, false, 0 },
        { 1, 16, true, false, 1e-4 },
        { 3, 32, true, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Wav_files_decode_to_their_samples_length_and_layout(ushort format, ushort bits, bool extensible, bool extraChunk, double tolerance)
    {
        var file = WavFile.Write(Stereo, 2, 8000, format, bits, extensible, extraChunk);
        var clip = AudioClipCodec.Decode(file, "shot");

        Assert.Equal("shot", clip.name);
        Assert.Equal(2, clip.channels);
        Assert.Equal(8000, clip.frequency);
        Assert.Equal(4, clip.samples);
        Assert.Equal(4 / 8000f, clip.length, 6);
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        var data = new float[8];
        // The array needs samples times channels, 4 * 2 = 8 values.
        Assert.True(clip.GetData(data, 0));
        for (int i = 0; i < data.Length; i++) Assert.True(Math.Abs(data[i] - Stereo[i]) <= tolerance + 1e-7, $"sample {i}: {data[i]} vs {Stereo[i]}");
    }

    [Fact]
    public void A_longer_wav_has_the_length_of_its_samples()
    {
        var clip = WavDecoder.Decode(WavFile.Silence(1.5f, 22050));
        // 1.5 s at 22050 per second is 33075 samples.
        Assert.Equal(33075, clip.samples);
        Assert.Equal(1.5f, clip.length, 5);
        Assert.Equal(1, clip.channels);
    }

    /// <summary>
    /// The edits hit header fields by offset: 20 is the format tag, 22 and 23 the channel count, 34
    /// the bits per sample. Cutting at 36 ends the file right after the format chunk. The second
    /// encoding case claims floats of 16 bits.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "not a RIFF WAVE file", "hello world, not audio"u8.ToArray() },
        { "no data chunk", Truncate(WavFile.Write(Stereo, 2, 8000, 1, 16), 36) },
        { "unsupported encoding", WavFile.Write(Stereo, 2, 8000, 1, 16).Also(b => b[20] = 2) },
        { "unsupported encoding", WavFile.Write(Stereo, 2, 8000, 3, 32).Also(b => b[34] = 16) },
        { "no channels", WavFile.Write(Stereo, 2, 8000, 1, 16).Also(b => { b[22] = 0; b[23] = 0; }) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_wav_files_fail_with_a_reason(string reason, byte[] file)
    {
        var e = Assert.Throws<AudioFormatException>(() => WavDecoder.Decode(file, "bad"));
        Assert.Contains(reason, e.Message);
        // The message must also name the clip, so a user can tell which file failed.
        Assert.Contains("'bad'", e.Message);
    }

    [Fact]
    public void Ogg_vorbis_files_decode_to_their_channels_rate_and_length()
    {
        var clip = AudioClipCodec.Decode(File.ReadAllBytes(Fixture("tone.ogg")), "tone");

        Assert.Equal(2, clip.channels);
        Assert.Equal(11025, clip.frequency);
        Assert.Equal(5512, clip.samples);
        // 5512 / 11025 is just under 0.5, hence only three decimals.
        Assert.Equal(0.5f, clip.length, 3);
        // The fixture is a 440 Hz sine at 0.37 of full scale on the left channel.
        double sum = 0;
        var s = clip.Samples;
        // Steps by two to read the left channel only.
        for (int i = 0; i < s.Length; i += 2) sum += s[i] * s[i];
        double rms = Math.Sqrt(sum / clip.samples);
        // A sine's root mean square is its peak over the square root of 2, here 0.37 / 1.414 or
        // about 0.26; the range leaves room for lossy coding.
        Assert.InRange(rms, 0.2, 0.32);
    }

    [Fact]
    public void Damaged_ogg_files_fail_with_a_reason()
    {
        var good = File.ReadAllBytes(Fixture("tone.ogg"));
        var damaged = good[..200];
        // Leaves the first 30 bytes intact, so the file still begins as Ogg and has to fail deeper
        // in the decoder.
        Array.Fill(damaged, (byte)0x5A, 30, 170);
        Assert.Throws<AudioFormatException>(() => AudioClipCodec.Decode(damaged, "broken"));
        Assert.Throws<AudioFormatException>(() => AudioClipCodec.Decode("OggS"u8.ToArray(), "tiny"));
        // Starts like neither known format, so the codec must refuse it and not guess.
        Assert.Throws<AudioFormatException>(() => AudioClipCodec.Decode("ID3\u0004 mp3 bytes"u8.ToArray(), "mp3"));
    }

    [Fact]
    public void Sound_files_import_as_clips_by_extension()
    {
        var wav = AssetImporters.Import("sounds/click.wav", WavFile.Silence(0.25f));
        var ogg = AssetImporters.Import("sounds/tone.ogg", File.ReadAllBytes(Fixture("tone.ogg")));
        Assert.Equal(0.25f, Assert.IsType<AudioClip>(wav).length, 4);
        Assert.Equal("click", wav!.name);
        Assert.Equal("tone", Assert.IsType<AudioClip>(ogg).name);
    }

    [Fact]
    public void Created_clips_hold_the_samples_they_are_given()
    {
        var clip = AudioClip.Create("beep", 4, 1, 4000);
        Assert.True(clip.SetData([0.1f, 0.2f, 0.3f, 0.4f, 0.5f], 0)); // the fifth wraps onto the first
        var back = new float[4];
        clip.GetData(back, 1);
        // Reading from sample 1 also wraps: the fourth value is sample 0, which now holds 0.5.
        Assert.Equal([0.2f, 0.3f, 0.4f, 0.5f], back);
        Assert.Equal(0.001f, clip.length, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", 10, 0, 44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", 10, 1, 0));
    }

    private static byte[] Truncate(byte[] b, int length) => b[..length];

    /// <summary>
    /// The compiler fills in the path of this source file, so the fixtures are read from the source
    /// tree, which must still be where it was at build time. Callers must leave the second argument
    /// out.
    /// </summary>
    private static string Fixture(string name, [CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);
}

internal static class ByteArrayExtensions
{
    /// <summary>
    /// Changes the array in place and returns the same one, which lets a table row build a file and
    /// damage it in a single expression.
    /// </summary>
    public static byte[] Also(this byte[] b, Action<byte[]> change)
    {
        change(b);
        return b;
    }
}
