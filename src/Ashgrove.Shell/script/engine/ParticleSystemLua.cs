/*
 * Binds ParticleSystem to Lua on top of Behaviour, with playback state as properties and playback
 * control as methods, and then exposes the type by name. The stop behaviour enum is registered
 * ahead of the class because the longest form of Stop takes one.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class ParticleSystemLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<ParticleSystemStopBehavior>("ParticleSystemStopBehavior");
        // Each shorter overload calls the engine without the omitted argument, so the engine and
        // not this binding decides what leaving out withChildren or behavior means. The state
        // flags and particleCount are getters only: a script changes them through Play, Stop,
        // Pause, Clear or Emit, while time can be assigned directly.
        lua.Class<ParticleSystem>("ParticleSystem")
            .Base<Behaviour>()
            .Property("isPlaying", p => p.isPlaying)
            .Property("isPaused", p => p.isPaused)
            .Property("isStopped", p => p.isStopped)
            .Property("isEmitting", p => p.isEmitting)
            .Property("particleCount", p => p.particleCount)
            .Property("time", p => p.time, (p, v) => p.time = v)
            .Method("Play", (ParticleSystem p) => p.Play())
            .Method("Play", (ParticleSystem p, bool withChildren) => p.Play(withChildren))
            .Method("Stop", (ParticleSystem p) => p.Stop())
            .Method("Stop", (ParticleSystem p, bool withChildren) => p.Stop(withChildren))
            .Method("Stop", (ParticleSystem p, bool withChildren, ParticleSystemStopBehavior behavior) => p.Stop(withChildren, behavior))
            .Method("Pause", (ParticleSystem p) => p.Pause())
            .Method("Pause", (ParticleSystem p, bool withChildren) => p.Pause(withChildren))
            .Method("Clear", (ParticleSystem p) => p.Clear())
            .Method("Clear", (ParticleSystem p, bool withChildren) => p.Clear(withChildren))
            .Method("IsAlive", (ParticleSystem p) => p.IsAlive())
            .Method("IsAlive", (ParticleSystem p, bool withChildren) => p.IsAlive(withChildren))
            .Method("Simulate", (ParticleSystem p, float t) => p.Simulate(t))
            .Method("Emit", (ParticleSystem p, int count) => p.Emit(count));
        ScriptTypes.Expose<ParticleSystem>(lua, "ParticleSystem");
    }
}
