/*
 * Checks the samples that VoiceMixer produces against values worked out by hand. Ramp makes clips
 * whose sample value is the frame number, so an output value shows directly which clip frame was
 * read and how it was scaled. Mix asks for the next frames as interleaved left and right samples,
 * and each call moves the voices on, so the order of calls within a test matters.
 */
using Ashgrove.Engine.Raylib.Audio;

namespace Ashgrove.Engine.Raylib.Tests;

public class VoiceMixerTests
{
    private static ClipSamples Ramp(int frames, int channels = 1, int frequency = 100)
    {
        var data = new float[frames * channels];
        for (int f = 0; f < frames; f++)
        {
            // The first channel rises and the others fall, so frame 3 of a stereo clip holds 3 and
            // -3 and swapped sides would show.
            for (int c = 0; c < channels; c++) data[f * channels + c] = c == 0 ? f : -f;
        }
        return new ClipSamples(data, channels, frequency);
    }

    private static float[] Mix(VoiceMixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        return buffer;
    }

    [Fact]
    public void AMonoVoiceFeedsBothSidesFromItsStartPositionScaledByVolume()
    {
        var mixer = new VoiceMixer(100);
        int id = mixer.Start(Ramp(10), startSeconds: 0.03f, loop: false, volume: 0.5f, pitch: 1f);

        var out1 = Mix(mixer, 3);

        Assert.True(id > 0);
        // 0.03 s at 100 Hz starts at frame 3, so frames 3, 4 and 5 at half volume give 1.5, 2 and
        // 2.5 on both sides.
        Assert.Equal(new[] { 1.5f, 1.5f, 2f, 2f, 2.5f, 2.5f }, out1);
    }

    [Fact]
    public void PitchAndRateChangeTheStepWithLinearInterpolation()
    {
        // A 50 Hz clip at an output rate of 100 with pitch 1 moves half a frame per output frame.
        var mixer = new VoiceMixer(100);
        mixer.Start(Ramp(10, frequency: 50), 0f, false, 1f, 1f);
        Assert.Equal(new[] { 0f, 0f, 0.5f, 0.5f, 1f, 1f }, Mix(mixer, 3));

        var faster = new VoiceMixer(100);
        faster.Start(Ramp(10), 0f, false, 1f, 2f);
        Assert.Equal(new[] { 0f, 0f, 2f, 2f, 4f, 4f }, Mix(faster, 3));
    }

    [Fact]
    public void StereoKeepsItsSidesAndVoicesAddUp()
    {
        var mixer = new VoiceMixer(100);
        mixer.Start(Ramp(10, channels: 2), 0f, false, 1f, 1f);
        mixer.Start(Ramp(10), 0f, false, 1f, 1f);

        // Left adds f and f to 2f, while right adds -f and f to 0.
        Assert.Equal(new[] { 0f, 0f, 2f, 0f, 4f, 0f }, Mix(mixer, 3));
    }

    [Fact]
    public void AVoiceEndsAtItsClipsEndUnlessItLoops()
    {
        var mixer = new VoiceMixer(100);
        int once = mixer.Start(Ramp(4), 0f, false, 1f, 1f);
        int looping = mixer.Start(Ramp(4), 0f, true, 1f, 1f);

        var out1 = Mix(mixer, 6);

        // Frames 4 and 5: the one-shot is silent, the loop starts again from 0.
        Assert.Equal(new[] { 0f, 0f, 2f, 2f, 4f, 4f, 6f, 6f, 0f, 0f, 1f, 1f }, out1);
        Assert.False(mixer.IsActive(once));
        Assert.True(mixer.IsActive(looping));
    }

    [Fact]
    public void PausedVoicesHoldTheirPlaceAndSeekMovesIt()
    {
        var mixer = new VoiceMixer(100);
        int id = mixer.Start(Ramp(10), 0f, false, 1f, 1f);
        Mix(mixer, 2);
        mixer.SetPaused(id, true);
        // A paused voice adds silence and does not advance: two frames were played before, so the
        // next mix after resuming reads frame 2.
        Assert.Equal(new float[4], Mix(mixer, 2));

        mixer.SetPaused(id, false);
        Assert.Equal(new[] { 2f, 2f }, Mix(mixer, 1));

        mixer.Seek(id, 0.07f);
        mixer.SetVolume(id, 2f);
        // 0.07 s is frame 7, and volume 2 doubles it to 14; the mixer does not clamp the result to
        // 1.
        Assert.Equal(new[] { 14f, 14f }, Mix(mixer, 1));

        mixer.Stop(id);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void AStartPastTheEndOfAOneShotDoesNotPlay()
    {
        var mixer = new VoiceMixer(100);
        // 1 s is frame 100 of a clip with 4 frames. Id 0 means that no voice was started, and an
        // empty clip gives it even when looping.
        Assert.Equal(0, mixer.Start(Ramp(4), 1f, false, 1f, 1f));
        Assert.Equal(0, mixer.Start(new ClipSamples([], 1, 100), 0f, true, 1f, 1f));
        Assert.Equal(0, mixer.VoiceCount);
    }
}
