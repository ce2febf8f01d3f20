/*
 * Lets Lua scripts create an AudioConfig and set its clip, loop and volume; Audio.Start copies
 * them to the audio source, so a later write doesn't reach a source already set up.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Audio;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Audio;

public static class AudioConfigLua
{
    public static void Register(LuaState lua) =>
        lua.Class<AudioConfig>("AudioConfig")
            .Base<EngineObject>()
            .Constructor(() => ScriptableObject.CreateInstance<AudioConfig>())
            .Property<AudioClip?>("clip", c => c.clip, (c, v) => c.clip = v)
            .Property("loop", c => c.loop, (c, v) => c.loop = v)
            .Property("volume", c => c.volume, (c, v) => c.volume = v);
}
