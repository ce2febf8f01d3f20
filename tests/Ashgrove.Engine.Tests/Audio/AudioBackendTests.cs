/*
 * Attaches a RecordingAudioBackend to AudioSystem and compares the exact list of calls it gets
 * while frames are stepped. Changes to a source or to the listener reach the device during a step,
 * so each change is followed by one.
 */
using Ashgrove.Engine.Audio;

namespace Ashgrove.Engine.Tests.Audio;

public class AudioBackendTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frame times add up without rounding.
    /// </summary>
    private const float Dt = 0.125f;

    [Fact]
    public void The_device_is_told_to_start_hold_resume_and_stop_voices_as_the_state_changes()
    {
        using var host = new HeadlessHost();
        var device = new RecordingAudioBackend { Record = true };
        AudioSystem.backend = device;
        var s = new GameObject("Sound").AddComponent<AudioSource>();
        s.clip = AudioClip.Create("boom", 4000, 1, 8000); // 0.5 s; play on awake is on but the clip came later
        s.volume = 0.5f;

        s.Play();
        host.Step(1, Dt);
        AudioListener.pause = true;
        host.Step(1, Dt);
        AudioListener.pause = false;
        host.Step(1, Dt);
        s.mute = true;
        // The clip lasts four frames: one before the pause, one after it and these two. Muting
        // only sets the volume to 0, so the sound still runs to its end and stops.
        host.Step(2, Dt);

        Assert.Equal(
        [
            "upload boom",
            "start boom at 0 loop False volume 0.5",
            "pause 1",
            "resume 1",
            "volume 1 0",
            "stop 1",
        ], device.Calls);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Sounds_already_playing_join_a_device_attached_later_at_their_position()
    {
        using var host = new HeadlessHost();
        var s = new GameObject("Sound").AddComponent<AudioSource>();
        s.clip = AudioClip.Create("music", 16000, 1, 8000);
        s.loop = true;
        s.Play();
        host.Step(3, Dt);
        var device = new RecordingAudioBackend { Record = true };
        AudioSystem.backend = device;
        // Set after the device is attached but before a step, so the voice starts at 1.5 and not
        // at the 0.375 already played.
        s.time = 1.5f;
        host.Step(1, Dt);
        Assert.Equal(["upload music", "start music at 1.5 loop True volume 1"], device.Calls);
        Assert.Equal(1.625f, s.time, 4);
    }
}
