namespace Ashgrove.Engine.Audio;

/// <summary>Decodes a sound file by its content (WAV or Ogg Vorbis). Safe on any thread.</summary>
public static class AudioClipCodec
{
    public static AudioClip Decode(byte[] file, string name = "")
    {
        ArgumentNullException.ThrowIfNull(file);
        if (WavDecoder.IsWav(file)) return WavDecoder.Decode(file, name);
        if (OggDecoder.IsOgg(file)) return OggDecoder.Decode(file, name);
        throw new AudioFormatException($"{(string.IsNullOrEmpty(name) ? "the sound" : $"sound '{name}'")} is neither WAV nor Ogg Vorbis");
    }
}
