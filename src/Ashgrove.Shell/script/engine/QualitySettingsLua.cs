/*
 * Lets Lua scripts read and set the engine's vSyncCount; the getter and setter go straight to
 * QualitySettings.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class QualitySettingsLua
{
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(QualitySettings), "QualitySettings")
            .StaticProperty("vSyncCount", () => QualitySettings.vSyncCount, v => QualitySettings.vSyncCount = v);
}
