/*
 * Exposes AudioManager to Lua scripts. Registering, playing and stopping act on the current shared
 * instance, so a script calls RegisterConfig for a sound before it plays it by name or number.
 */
using Ashgrove.Lua;

namespace Ashgrove.Shell.Audio;

public static class AudioManagerLua
{
    /// <summary>
    /// A manager built by the constructor stays apart from Instance, which the static calls use, so
    /// objectContainer must be set on Instance to give played sounds their parent.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<AudioManager>("AudioManager")
            .Constructor(() => new AudioManager())
            .Static("Play", (string define) => AudioManager.Play(define))
            .Static("Play", (string define, Action<int>? callback) => AudioManager.Play(define, callback))
            .Static("Play", (int id) => AudioManager.Play(id))
            .Static("Play", (int id, Action<int>? callback) => AudioManager.Play(id, callback))
            .Static("Stop", (int id) => AudioManager.Stop(id))
            .Static("RegisterConfig", (int id, string define, string resPath, bool cache, bool ignorePause) =>
                AudioManager.RegisterConfig(id, define, resPath, cache, ignorePause))
            .Static("SetVolumeLevel", (int index, float volume) => AudioManager.SetVolumeLevel(index, volume))
            .Static("GetVolumeLevel", (int index) => AudioManager.GetVolumeLevel(index))
            .Static("Mute", (bool mute) => AudioManager.Mute(mute))
            .Property("objectContainer", m => m.objectContainer, (m, v) => m.objectContainer = v)
            .StaticProperty<AudioManager>("Instance", () => AudioManager.Instance);
}
