/*
 * Lets scripts read audio clips and drive audio sources. Register binds AudioClip first and then
 * AudioSource, whose clip property and PlayOneShot method take such clips. The members are lambdas
 * that forward to the engine object, so no state is kept here.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Audio;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class AudioSourceLua
{
    public static void Register(LuaState lua)
    {
        // Clips are read-only to scripts: no property has a setter and no constructor is bound.
        // The class sits on EngineObject rather than Component, and only AudioSource is passed to
        // ScriptTypes below.
        lua.Class<AudioClip>("AudioClip")
            .Base<EngineObject>()
            .Property("length", c => c.length)
            .Property("channels", c => c.channels)
            .Property("frequency", c => c.frequency)
            .Property("samples", c => c.samples);
        // The argument count picks the PlayOneShot overload: PlayOneShot(clip) or
        // PlayOneShot(clip, 0.5). isPlaying has no setter, so playback is controlled through the
        // methods.
        lua.Class<AudioSource>("AudioSource")
            .Base<Behaviour>()
            .Property("clip", s => s.clip, (s, v) => s.clip = v)
            .Property("loop", s => s.loop, (s, v) => s.loop = v)
            .Property("volume", s => s.volume, (s, v) => s.volume = v)
            .Property("pitch", s => s.pitch, (s, v) => s.pitch = v)
            .Property("mute", s => s.mute, (s, v) => s.mute = v)
            .Property("spatialBlend", s => s.spatialBlend, (s, v) => s.spatialBlend = v)
            .Property("priority", s => s.priority, (s, v) => s.priority = v)
            .Property("playOnAwake", s => s.playOnAwake, (s, v) => s.playOnAwake = v)
            .Property("ignoreListenerPause", s => s.ignoreListenerPause, (s, v) => s.ignoreListenerPause = v)
            .Property("ignoreListenerVolume", s => s.ignoreListenerVolume, (s, v) => s.ignoreListenerVolume = v)
            .Property("isPlaying", s => s.isPlaying)
            .Property("time", s => s.time, (s, v) => s.time = v)
            .Method("Play", (AudioSource s) => s.Play())
            .Method("PlayDelayed", (AudioSource s, float delay) => s.PlayDelayed(delay))
            .Method("PlayOneShot", (AudioSource s, AudioClip? clip) => s.PlayOneShot(clip))
            .Method("PlayOneShot", (AudioSource s, AudioClip? clip, float volumeScale) => s.PlayOneShot(clip, volumeScale))
            .Method("Stop", (AudioSource s) => s.Stop())
            .Method("Pause", (AudioSource s) => s.Pause())
            .Method("UnPause", (AudioSource s) => s.UnPause());
        ScriptTypes.Expose<AudioSource>(lua, "AudioSource");
    }
}
