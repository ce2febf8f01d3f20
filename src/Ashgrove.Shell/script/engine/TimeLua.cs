/*
 * Exposes the engine's clock to Lua; timeScale is writable and the other properties are read-only.
 * The alias pins the name Time to the engine's class. Getters run on access, so scripts get
 * current values.
 */
using Ashgrove.Lua;
using Time = Ashgrove.Engine.Time;

namespace Ashgrove.Shell.Script.Engine;

public static class TimeLua
{
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(Time), "Time")
            .StaticProperty("time", () => Time.time)
            .StaticProperty("deltaTime", () => Time.deltaTime)
            .StaticProperty("unscaledTime", () => Time.unscaledTime)
            .StaticProperty("unscaledDeltaTime", () => Time.unscaledDeltaTime)
            .StaticProperty("realtimeSinceStartup", () => Time.realtimeSinceStartup)
            .StaticProperty("frameCount", () => Time.frameCount)
            .StaticProperty("timeScale", () => Time.timeScale, v => Time.timeScale = v);
}
