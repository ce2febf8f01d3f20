/*
 * Binds ToggleGroup to Lua on top of UIBehaviour, so scripts can manage which toggles belong to a
 * group and query or clear the active ones, then passes it to ScriptTypes.Expose.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class ToggleGroupLua
{
    public static void Register(LuaState lua)
    {
        // ActiveToggles is copied to an array, so a script gets a fixed snapshot and can switch
        // toggles while looping over it. The forms without sendCallback leave that choice to the
        // engine.
        lua.Class<ToggleGroup>("ToggleGroup")
            .Base<UIBehaviour>()
            .Property("allowSwitchOff", g => g.allowSwitchOff, (g, v) => g.allowSwitchOff = v)
            .Method("RegisterToggle", (ToggleGroup g, Toggle t) => g.RegisterToggle(t))
            .Method("UnregisterToggle", (ToggleGroup g, Toggle t) => g.UnregisterToggle(t))
            .Method("NotifyToggleOn", (ToggleGroup g, Toggle t) => g.NotifyToggleOn(t))
            .Method("NotifyToggleOn", (ToggleGroup g, Toggle t, bool sendCallback) => g.NotifyToggleOn(t, sendCallback))
            .Method("AnyTogglesOn", (ToggleGroup g) => g.AnyTogglesOn())
            .Method("ActiveToggles", (ToggleGroup g) => g.ActiveToggles().ToArray())
            .Method("GetFirstActiveToggle", (ToggleGroup g) => g.GetFirstActiveToggle())
            .Method("SetAllTogglesOff", (ToggleGroup g) => g.SetAllTogglesOff())
            .Method("SetAllTogglesOff", (ToggleGroup g, bool sendCallback) => g.SetAllTogglesOff(sendCallback))
            .Method("EnsureValidState", (ToggleGroup g) => g.EnsureValidState());
        ScriptTypes.Expose<ToggleGroup>(lua, "ToggleGroup");
    }
}
