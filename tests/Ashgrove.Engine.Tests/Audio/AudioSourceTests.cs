/*
 * Checks how audio sources keep time when no sound device is attached, by stepping a headless host
 * in fixed frames and reading position and playing state. Each test makes its host first, because
 * sources and the audio system's count belong to the running world, then builds sources through
 * the two factories. Lengths are measured by counting frames until a source stops. The last test
 * swaps in a recording backend and measures allocation instead.
 */
using Ashgrove.Engine.Audio;

namespace Ashgrove.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frames carry no rounding error and frame
    /// counts can be compared exactly. At 8000 Hz one frame is 1000 samples.
    /// </summary>
    private const float Dt = 0.125f;

    private static AudioClip Clip(float seconds, string name = "clip") => AudioClip.Create(name, (int)(seconds * 8000), 1, 8000);

    private static AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        // The component is added to an active object while it has no clip, and playOnAwake is
        // cleared before one is set, so sound begins when a test asks for it.
        var s = new GameObject("Sound").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    /// <summary>Frames in which the source reports playing, counting from the frame it was started in.</summary>
    private static int FramesPlaying(HeadlessHost host, AudioSource s, int limit = 1000)
    {
        int frames = 0;
        // The state is read before each step, so the starting frame counts as one. The limit ends
        // the loop for a source that would not stop by itself.
        while (s.isPlaying && frames < limit)
        {
            frames++;
            host.Step(1, Dt);
        }
        return frames;
    }

    /// <summary>
    /// 0.5 s and 1 s divide into 4 and 8 frames of 0.125 s. The 0.1 s clip is shorter than one
    /// frame and still counts as one.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4)]
    [InlineData(1f, 8)]
    [InlineData(0.1f, 1)]
    public void Without_a_device_a_source_plays_for_exactly_its_clips_length(float seconds, int frames)
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(seconds));
        host.Step(1, Dt);
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Equal(frames, FramesPlaying(host, s));
        Assert.Equal(0f, s.time);
        Assert.Equal(0, AudioSystem.activeSourceCount);
    }

    [Fact]
    public void Playback_runs_on_unscaled_time_times_pitch()
    {
        using var host = new HeadlessHost();
        Time.timeScale = 0f;
        var s = Source(Clip(1f));
        s.pitch = 2f;
        s.Play();
        // Two frames at pitch 2 advance 2 * 0.125 * 2 = 0.5 s, which is sample 4000, although
        // scaled time stands still. The other half second takes two more frames.
        host.Step(2, Dt);
        Assert.Equal(0.5f, s.time, 4);
        Assert.Equal(4000, s.timeSamples);
        Assert.Equal(2, FramesPlaying(host, s));
    }

    [Fact]
    public void A_looping_source_wraps_and_plays_until_stopped()
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(0.5f), loop: true);
        s.Play();
        host.Step(10, Dt); // 1.25 s
        Assert.True(s.isPlaying);
        // 1.25 s is two full passes of the 0.5 s clip plus 0.25 s.
        Assert.Equal(0.25f, s.time, 4);
        s.Stop();
        Assert.False(s.isPlaying);
        host.Step(1, Dt);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it()
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(1f));
        s.Play();
        host.Step(2, Dt);
        s.Pause();
        Assert.False(s.isPlaying);
        host.Step(20, Dt);
        Assert.Equal(0.25f, s.time, 4);
        s.UnPause();
        Assert.True(s.isPlaying);
        // 0.25 s was heard before the pause, so 0.75 s remains, which is 6 frames. The 20 paused
        // frames must not count.
        Assert.Equal(6, FramesPlaying(host, s));
    }

    [Fact]
    public void Listener_pause_holds_sources_that_do_not_ignore_it_without_ending_them()
    {
        using var host = new HeadlessHost();
        var held = Source(Clip(0.5f));
        var ignoring = Source(Clip(0.5f));
        ignoring.ignoreListenerPause = true;
        held.Play();
        ignoring.Play();
        host.Step(1, Dt);

        AudioListener.pause = true;
        // Eight frames are 1 s, more than the 0.375 s each clip has left, so the ignoring source
        // ends while the held one stays at 0.125 s with 3 frames to go.
        host.Step(8, Dt);

        Assert.True(held.isPlaying);
        Assert.Equal(0.125f, held.time, 4);
        Assert.False(ignoring.isPlaying);

        AudioListener.pause = false;
        Assert.Equal(3, FramesPlaying(host, held));
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_end_on_their_own()
    {
        using var host = new HeadlessHost();
        var s = Source();
        s.PlayOneShot(Clip(0.25f, "click"), 0.5f);
        Assert.True(s.isPlaying);
        // This source has no clip, so isPlaying rests on the one-shot alone: 0.25 s is 2 frames.
        Assert.Equal(2, FramesPlaying(host, s));

        var music = Source(Clip(1f), loop: true);
        music.Play();
        music.PlayOneShot(Clip(0.25f, "click"));
        host.Step(4, Dt);
        Assert.True(music.isPlaying);
        Assert.Equal(0.5f, music.time, 4);

        s.PlayOneShot(null);
        Assert.True(Log.Memory.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("null AudioClip")));
    }

    [Fact]
    public void A_delayed_start_counts_as_playing_and_begins_after_the_delay()
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(0.25f));
        s.PlayDelayed(0.5f);
        Assert.True(s.isPlaying);
        // Four frames use up the 0.5 s delay exactly, so the position is still 0 and the clip's
        // own 2 frames follow.
        host.Step(4, Dt);
        Assert.Equal(0f, s.time);
        Assert.Equal(2, FramesPlaying(host, s));
    }

    [Fact]
    public void Play_on_awake_starts_on_activation_and_deactivation_stops()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Ambient");
        // The object is inactive while the clip is set, so activation finds a complete source to
        // start.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Clip(1f);
        go.SetActive(true);
        Assert.True(s.isPlaying);
        go.SetActive(false);
        Assert.False(s.isPlaying);
        s.Play();
        Assert.False(s.isPlaying);
        Assert.True(Log.Memory.Contains(LogLevel.Warning, "Can not play a disabled audio source"));
    }

    [Fact]
    public void Destroying_a_playing_source_ends_its_sound()
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(1f));
        s.Play();
        EngineObject.Destroy(s.gameObject);
        // Destroy is deferred, so a frame must pass before the active count drops.
        host.Step(1, Dt);
        Assert.Equal(0, AudioSystem.activeSourceCount);
    }

    [Fact]
    public void A_steady_audio_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var sources = new List<AudioSource>();
        for (int i = 0; i < 20; i++)
        {
            var s = Source(Clip(2f), loop: true);
            s.Play();
            s.PlayOneShot(Clip(1f));
            sources.Add(s);
        }
        // The recorder formats its text even while Record is off, so a backend call in the
        // measured steps would show up as allocated bytes.
        AudioSystem.backend = new RecordingAudioBackend();
        // Two frames run first to keep one-off work after the change of backend out of the
        // measurement. Steps of 0.01 s leave the 1 s one-shots still sounding.
        host.Step(2, 0.01f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) AudioSystem.Step();
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        Assert.All(sources, s => Assert.True(s.isPlaying));
    }
}
