/*
 * Stands in for a sound device by turning each call into a line of text, which Add keeps in Calls
 * while Record is on.
 */
using Ashgrove.Engine.Audio;

namespace Ashgrove.Engine.Tests.Audio;

/// <summary>A sound device that writes down what it is told.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private int next;

    public List<string> Calls { get; } = new();

    /// <summary>
    /// Off until a test sets it. It controls storing alone: the callers build their strings before
    /// Add looks at it.
    /// </summary>
    public bool Record { get; set; }

    public void UploadClip(AudioClip clip) => Add($"upload {clip.name}");

    public int StartVoice(AudioClip clip, float startSeconds, bool loop, float volume, float pitch)
    {
        Add($"start {clip.name} at {startSeconds:0.###} loop {loop} volume {volume:0.###}");
        // Voice numbers start at 1 and go up whether or not calls are recorded, so later lines can
        // name the voice.
        return ++next;
    }

    public void StopVoice(int voice) => Add($"stop {voice}");

    public void PauseVoice(int voice) => Add($"pause {voice}");

    public void ResumeVoice(int voice) => Add($"resume {voice}");

    public void SetVoiceVolume(int voice, float volume) => Add($"volume {voice} {volume:0.###}");

    public void SetVoicePitch(int voice, float pitch) => Add($"pitch {voice} {pitch:0.###}");

    public void SeekVoice(int voice, float seconds) => Add($"seek {voice} {seconds:0.###}");

    private void Add(string call)
    {
        if (Record) Calls.Add(call);
    }
}
