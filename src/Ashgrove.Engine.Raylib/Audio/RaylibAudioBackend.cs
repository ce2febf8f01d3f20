using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ashgrove.Engine.Audio;
using Raylib_cs;

namespace Ashgrove.Engine.Raylib.Audio;

/// <summary>
/// The engine's sound device over Raylib audio: one stereo float stream whose callback mixes
/// the engine's voices (<see cref="VoiceMixer"/>), which gives exact start positions, seeking,
/// pitch and volume per voice. Made only when Raylib found an audio device.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int OutputRate = 48000;
    private static VoiceMixer? current;
    private readonly VoiceMixer mixer = new(OutputRate);
    private AudioStream stream;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the device; null when there is none (the engine then plays silently with the same state).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady()) return null;
        var backend = new RaylibAudioBackend();
        backend.stream = Rl.LoadAudioStream(OutputRate, 32, 2);
        current = backend.mixer;
        Rl.SetAudioStreamCallback(backend.stream, &Fill);
        Rl.PlayAudioStream(backend.stream);
        return backend;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (current is { } m) m.Mix(output);
            else output.Clear();
        }
        catch (Exception)
        {
            // Nothing may unwind into the native audio thread; a failed mix is silence.
            output.Clear();
        }
    }

    public void UploadClip(AudioClip clip) => clip.nativeHandle = new ClipSamples(clip.Samples.ToArray(), clip.channels, clip.frequency);

    public int StartVoice(AudioClip clip, float startSeconds, bool loop, float volume, float pitch)
    {
        if (clip.nativeHandle is not ClipSamples) UploadClip(clip);
        return mixer.Start((ClipSamples)clip.nativeHandle!, startSeconds, loop, volume, pitch);
    }

    public void StopVoice(int voice) => mixer.Stop(voice);

    public void PauseVoice(int voice) => mixer.SetPaused(voice, true);

    public void ResumeVoice(int voice) => mixer.SetPaused(voice, false);

    public void SetVoiceVolume(int voice, float volume) => mixer.SetVolume(voice, volume);

    public void SetVoicePitch(int voice, float pitch) => mixer.SetPitch(voice, pitch);

    public void SeekVoice(int voice, float seconds) => mixer.Seek(voice, seconds);

    public void Dispose()
    {
        Rl.StopAudioStream(stream);
        Rl.UnloadAudioStream(stream);
        current = null;
        Rl.CloseAudioDevice();
    }
}
