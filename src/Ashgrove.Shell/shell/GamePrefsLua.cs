/*
 * Gives Lua scripts the shell's preferences. The setters change only the maps in memory, so a
 * script must call Save to keep a value; Save returns false when writing fails, and Load replaces
 * unsaved changes.
 */
using Ashgrove.Lua;

namespace Ashgrove.Shell.Shell;

public static class GamePrefsLua
{
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(GamePrefs), "GamePrefs")
            .ConstructsAsClass()
            .Static("GetInt", (string key, int defaultValue) => GamePrefs.GetInt(key, defaultValue))
            .Static("SetInt", (string key, int value) => GamePrefs.SetInt(key, value))
            .Static("GetString", (string key, string defaultValue) => GamePrefs.GetString(key, defaultValue))
            .Static("SetString", (string key, string value) => GamePrefs.SetString(key, value))
            .Static("Load", () => GamePrefs.Load())
            .Static("Save", () => GamePrefs.Save());
}
