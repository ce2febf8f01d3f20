/*
 * Checks when an ambient sound component starts its clips and which clip it picks. Make builds the
 * component with its source, StartFrames steps a headless engine in fixed frames and turns
 * isPlaying into start frame numbers, and Scripted feeds the picker a fixed list of draws. Each
 * test opens its host before calling Make, so the objects are stepped by that host.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Audio;
using Ashgrove.Shell.Audio;

namespace Ashgrove.Shell.Tests.Audio;

public class AmbientSoundTests
{
    private const float Frame = 0.25f;

    [Fact]
    public void OneClipPlaysEveryIntervalAfterThePreviousEnds()
    {
        using var host = new HeadlessHost();
        var (_, source) = Make(Clip("wind", 1f));
        // 80 frames are 20 s. Starts lie 25 frames apart: 24 for the 6 s of sound and quiet, and
        // one more to get past them.
        var starts = StartFrames(host, source, 80);

        // First after 5 s (the first frame past it), then every 1 s of sound + 5 s of quiet.
        Assert.Equal([21, 46, 71], starts);
        Assert.False(source.loop);
        Assert.False(source.playOnAwake);
    }

    [Fact]
    public void MuteHoldsTheTimer()
    {
        using var host = new HeadlessHost();
        var (_, source) = Make(Clip("wind", 1f));
        host.Step(10, Frame);
        GameSound.mute = true;
        host.Step(100, Frame);
        Assert.False(source.isPlaying);
        GameSound.mute = false;
        // 10 frames before the mute and 11 after it add up to the usual 21, so the 100 muted
        // frames count for nothing.
        Assert.Equal([11], StartFrames(host, source, 12));
    }

    /// <summary>
    /// With 0, 0, 1 the second pick repeats 0, so 1 is drawn and taken. With 0, 1 nothing repeats,
    /// and a needless third draw would run off the array and throw.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 1 }, new[] { 0, 1 })]
    [InlineData(new[] { 0, 0, 0 }, new[] { 0, 0 })]
    [InlineData(new[] { 1, 1, 1 }, new[] { 1, 1 })]
    [InlineData(new[] { 0, 1 }, new[] { 0, 1 })]
    public void ARepeatGetsOneMoreDrawWhoseResultStands(int[] draws, int[] picked)
    {
        using var host = new HeadlessHost();
        var a = Clip("a", 1f);
        var b = Clip("b", 1f);
        var (ambient, _) = Make(a, b);
        ambient.random = new Scripted(draws);
        var clips = new[] { a, b };
        Assert.Equal(picked.Select(i => clips[i]), [ambient.randomClip()!, ambient.randomClip()!]);
    }

    private static (AmbientSound, AudioSource) Make(params AudioClip[] clips)
    {
        var go = new GameObject("ambient");
        var ambient = go.AddComponent<AmbientSound>();
        ambient.sounds = clips;
        var source = go.AddComponent<AudioSource>();
        return (ambient, source);
    }

    /// <summary>
    /// Frames count from 1 at each call, and a start is a change from silent to playing between two
    /// frames.
    /// </summary>
    private static List<int> StartFrames(HeadlessHost host, AudioSource source, int frames)
    {
        var starts = new List<int>();
        bool was = false;
        for (int i = 1; i <= frames; i++)
        {
            host.Step(1, Frame);
            if (source.isPlaying && !was) starts.Add(i);
            was = source.isPlaying;
        }
        return starts;
    }

    /// <summary>
    /// At 1000 samples a second one sample lasts a millisecond, so 1f gives 1000 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    private sealed class Scripted(int[] values) : Random
    {
        private int next;

        public override int Next(int maxValue) => values[next++];
    }
}
