/*
 * Checks the sound manager from registering a configuration to the end of the sound object it
 * makes. A test adds a sound resource through AudioWorld, registers it under an id and a name,
 * plays it by either, and steps until the object appears under the container, because the resource
 * loads over a number of frames that the test does not fix. Cached sounds keep one object for
 * reuse, while uncached ones get an object for each call. Expected end times come from the clip
 * length and the frame length passed to Step.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Audio;
using SoundObject = Ashgrove.Shell.Audio.Audio;

namespace Ashgrove.Shell.Tests.Audio;

public class AudioManagerTests
{
    [Fact]
    public void CachedSoundReusesItsIdleObjectAndAddsAThrowAwayOneWhileBusy()
    {
        using var w = new AudioWorld();
        AudioManager.RegisterConfig(1, "click", w.AddSound("click", 1f), cache: true, ignorePause: false);

        AudioManager.Play("click");
        // audioSource may still be null on a fresh object, so the condition waits for a source
        // that exists and plays.
        w.StepUntil(() => w.Sounds().Length == 1 && w.Sounds()[0].audioSource?.isPlaying == true);
        var first = w.Sounds()[0];
        Assert.False(first.autoDestroy);

        // Busy: the kept object plays on, marked to remove itself, and a second one is made.
        AudioManager.Play(1);
        w.StepUntil(() => w.Sounds().Length == 2 && w.Sounds()[1].audioSource?.isPlaying == true);
        var second = w.Sounds()[1];
        Assert.True(first.audioSource!.isPlaying);
        Assert.True(first.autoDestroy);
        Assert.False(second.autoDestroy);

        // Both end after the clip's second: the first is destroyed, the kept one deactivated.
        w.Step(70);
        Assert.True(first.gameObject.IsDestroyed);
        Assert.False(second.gameObject.activeSelf);
        Assert.Single(w.Sounds());

        // Idle: the kept object is reactivated at once and plays again; no new object.
        AudioManager.Play("click");
        // No step lies between the call and these checks: reuse needs no loading, so it takes
        // effect inside Play.
        Assert.True(second.gameObject.activeSelf);
        Assert.True(second.audioSource!.isPlaying);
        Assert.Single(w.Sounds());
    }

    [Fact]
    public void UncachedSoundMakesANewObjectThatDestroysItselfWhenItEnds()
    {
        using var w = new AudioWorld();
        AudioManager.RegisterConfig(2, "hit", w.AddSound("hit", 0.5f), cache: false, ignorePause: true);

        AudioManager.Play("hit");
        AudioManager.Play(2);
        // Both calls are made before anything has loaded, and each still yields an object of its
        // own.
        w.StepUntil(() => w.Sounds().Length == 2 && w.Sounds().All(s => s.audioSource?.isPlaying == true));
        var sounds = w.Sounds();
        Assert.All(sounds, s => Assert.True(s.autoDestroy));
        Assert.All(sounds, s => Assert.Equal(2, s.id));
        Assert.All(sounds, s => Assert.True(s.audioSource!.ignoreListenerPause));
        Assert.Equal("hit", sounds[0].gameObject.name);

        // 40 frames are about 0.67 s, past the end of the 0.5 s clip.
        w.Step(40);
        Assert.Empty(w.Sounds());
    }

    [Fact]
    public void LoopingSoundWithAPlayTimeEndsAfterIt()
    {
        using var w = new AudioWorld();
        // The clip loops, so its 0.5 s length never ends the sound; only the play time set below
        // does.
        AudioManager.RegisterConfig(3, "engine", w.AddSound("engine", 0.5f, loop: true), cache: true, ignorePause: false);
        AudioManager.Play(3);
        w.StepUntil(() => w.Sounds().Length == 1 && w.Sounds()[0].audioSource?.isPlaying == true);
        var sound = w.Sounds()[0];
        sound.playSecond = 3f;

        // 11 frames of 0.25 s reach 2.75 s, still under the 3 s limit. Two more reach 3.25 s and
        // end the sound, which is deactivated and not destroyed because it is cached.
        w.Step(11, 0.25f);
        Assert.True(sound.audioSource!.isPlaying);
        w.Step(2, 0.25f);
        Assert.False(sound.gameObject.activeSelf);
        Assert.False(sound.gameObject.IsDestroyed);
    }

    [Fact]
    public void StopEndsTheActiveSoundsOfThatIdInTheirNextFrame()
    {
        using var w = new AudioWorld();
        AudioManager.RegisterConfig(4, "a", w.AddSound("a", 5f), cache: false, ignorePause: false);
        AudioManager.RegisterConfig(5, "b", w.AddSound("b", 5f), cache: false, ignorePause: false);
        AudioManager.Play(4);
        AudioManager.Play(5);
        w.StepUntil(() => w.Sounds().Count(s => s.audioSource?.isPlaying == true) == 2);

        // Stop picks sounds by id and takes effect when they next update, so one step is enough
        // and the sound with id 5 plays on.
        AudioManager.Stop(4);
        w.Step();
        var left = Assert.Single(w.Sounds());
        Assert.Equal(5, left.id);
        Assert.True(left.audioSource!.isPlaying);
    }

    [Fact]
    public void VolumeClassesGiveTheLevelToSourcesConfiguredAfterwards()
    {
        using var w = new AudioWorld();
        // Levels exist for indexes 0 to 2. Outside that range reading gives 1 and writing changes
        // nothing, without an exception.
        Assert.Equal(1f, AudioManager.GetVolumeLevel(3));
        AudioManager.SetVolumeLevel(3, 0.5f);
        AudioManager.SetVolumeLevel(-1, 0.5f);
        Assert.Equal(1f, AudioManager.GetVolumeLevel(3));
        Assert.Equal([1f, 1f, 1f], AudioManager.volumeLevel);

        // MINOR takes its volume from index 1. END has no level of its own and plays at 1, so the
        // 0.4 set below must reach id 6 but not id 7.
        AudioManager.RegisterConfig(6, "minor", w.AddSound("minor", 5f, volume: AudioConfig.VolumeType.MINOR), cache: false, ignorePause: false);
        AudioManager.RegisterConfig(7, "end", w.AddSound("end", 5f, volume: AudioConfig.VolumeType.END), cache: false, ignorePause: false);
        AudioManager.SetVolumeLevel(1, 0.4f);
        AudioManager.Play(6);
        AudioManager.Play(7);
        w.StepUntil(() => w.Sounds().Count(s => s.audioSource?.isPlaying == true) == 2);
        var minor = w.Sounds().Single(s => s.id == 6);
        Assert.Equal(0.4f, minor.audioSource!.volume);
        Assert.Equal(1f, w.Sounds().Single(s => s.id == 7).audioSource!.volume);

        // A level change does not reach sources that already exist.
        AudioManager.SetVolumeLevel(1, 0.9f);
        Assert.Equal(0.4f, minor.audioSource.volume);
        Assert.Equal(0.9f, AudioManager.GetVolumeLevel(1));
    }

    [Fact]
    public void MuteLetsPlayingSoundsGoOnAndEndsNewOnesAtOnce()
    {
        using var w = new AudioWorld();
        AudioManager.RegisterConfig(8, "long", w.AddSound("long", 5f), cache: false, ignorePause: false);
        AudioManager.Play(8);
        w.StepUntil(() => w.Sounds().Length == 1 && w.Sounds()[0].audioSource?.isPlaying == true);
        var playing = w.Sounds()[0];

        AudioManager.Mute(true);
        Assert.True(GameSound.mute);
        AudioManager.Play(8);
        bool createdSilent = false;
        // The muted sound's object may be gone again within a few frames, so the flag remembers
        // that it was seen. Waiting only for a count of one would succeed at once, before the
        // second sound had loaded.
        w.StepUntil(() =>
        {
            // Looks at the raw children, since Sounds leaves out objects already marked for
            // destruction.
            createdSilent |= w.Container.Children.Any(t => t.gameObject != playing.gameObject);
            return createdSilent && w.Sounds().Length == 1;
        });
        Assert.True(playing.audioSource!.isPlaying);
        Assert.Single(w.Sounds());
    }

    [Fact]
    public void UnknownNamesAndFailedLoadsAreLoggedAndPlayNothing()
    {
        using var w = new AudioWorld();
        // Registering does not look for the resource, so a missing path shows up only when the
        // sound is played.
        AudioManager.RegisterConfig(9, "ghost", "sounds/missing", cache: false, ignorePause: false);

        AudioManager.Play("nope");
        AudioManager.Play(404, _ => { });
        AudioManager.Play("ghost");
        // The failed load is reported after some frames. The two unknown keys never get as far as
        // loading, so their messages are in the log by then.
        w.StepUntil(() => Log.Memory.Contains(LogLevel.Error, "[AudioManager.PlayAudio]: sounds/missing Can't Load!"));

        Assert.True(Log.Memory.Contains(LogLevel.Error, "[AudioManager.Play]: Can't find define(nope) audio config!"));
        Assert.True(Log.Memory.Contains(LogLevel.Error, "[AudioManager.Play]: Can't find id(404) audio config!"));
        Assert.Empty(w.Sounds());
    }

    [Fact]
    public void RegisterConfigRefusesARepeatedKeyAfterMakingTheIdEntry()
    {
        using var w = new AudioWorld();
        var res = w.AddSound("pop", 0.2f);
        AudioManager.RegisterConfig(10, "pop", res, cache: false, ignorePause: false);

        // The id is entered before the name. A repeated id therefore fails with nothing added,
        // while a repeated name fails when the new id is already in place.
        Assert.Throws<ArgumentException>(() => AudioManager.RegisterConfig(10, "other", res, false, false));
        Assert.Throws<ArgumentException>(() => AudioManager.RegisterConfig(11, "pop", res, false, false));

        // The second refusal still registered id 11; "other" was never registered.
        AudioManager.Play(11);
        AudioManager.Play("other");
        w.StepUntil(() => w.Sounds().Length == 1);
        Assert.Equal(11, w.Sounds()[0].id);
        Assert.True(Log.Memory.Contains(LogLevel.Error, "[AudioManager.Play]: Can't find define(other) audio config!"));
    }

    [Fact]
    public void ASoundObjectWithoutConfigDoesNothing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("bare");
        // The alias is needed because the plain name Audio means the enclosing namespace here.
        var audio = go.AddComponent<SoundObject>();
        // Without a configuration the component still gets its source but neither plays nor ends
        // itself, so the object stays active.
        host.Step(2);
        Assert.NotNull(audio.audioSource);
        Assert.False(audio.audioSource!.isPlaying);
        Assert.True(go.activeSelf);
    }
}
