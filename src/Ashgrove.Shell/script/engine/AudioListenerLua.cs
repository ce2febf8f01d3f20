/*
 * Binds AudioListener to Lua; pause and volume are static properties, so scripts set them on the
 * class table (AudioListener.volume = 0.5), not on a listener instance.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Audio;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class AudioListenerLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<AudioListener>("AudioListener")
            .Base<Behaviour>()
            .StaticProperty("pause", () => AudioListener.pause, v => AudioListener.pause = v)
            .StaticProperty("volume", () => AudioListener.volume, v => AudioListener.volume = v);
        ScriptTypes.Expose<AudioListener>(lua, "AudioListener");
    }
}
