/*
 * Exposes Screen to Lua as static properties whose getters run on access, so scripts read current
 * values. fullScreen and sleepTimeout can be assigned; width, height, dpi and safeArea cannot.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class ScreenLua
{
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(Screen), "Screen")
            .StaticProperty("width", () => Screen.width)
            .StaticProperty("height", () => Screen.height)
            .StaticProperty("dpi", () => Screen.dpi)
            .StaticProperty("fullScreen", () => Screen.fullScreen, v => Screen.fullScreen = v)
            .StaticProperty("safeArea", () => Screen.safeArea)
            .StaticProperty("sleepTimeout", () => Screen.sleepTimeout, v => Screen.sleepTimeout = v);
}
