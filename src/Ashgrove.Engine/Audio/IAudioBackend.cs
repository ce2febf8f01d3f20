namespace Ashgrove.Engine.Audio;

/// <summary>
/// A sound device, implemented by the window when one exists. The engine keeps the playback
/// state (times, ends, pauses) and tells the device what to do; without a device the same state
/// is kept and nothing is heard. Voice ids come from <see cref="StartVoice"/>; all calls are
/// made on the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Takes (or refreshes) the clip's samples; the engine calls it before a clip's first voice and after its samples change.</summary>
    void UploadClip(AudioClip clip);

    /// <summary>Starts a voice of the clip at <paramref name="startSeconds"/> into it; returns its id (above 0), or 0 when it cannot play.</summary>
    int StartVoice(AudioClip clip, float startSeconds, bool loop, float volume, float pitch);

    void StopVoice(int voice);

    void PauseVoice(int voice);

    void ResumeVoice(int voice);

    /// <summary>Volume 0..1, mute, listener volume and one-shot scale already applied.</summary>
    void SetVoiceVolume(int voice, float volume);

    void SetVoicePitch(int voice, float pitch);

    /// <summary>Moves the voice's play position to <paramref name="seconds"/> into its clip.</summary>
    void SeekVoice(int voice, float seconds);
}
