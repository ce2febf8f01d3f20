/*
 * Binds the Toggle component to Lua on top of Selectable, together with its transition enum and
 * its bool-valued event, then passes it to ScriptTypes.Expose.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class ToggleLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<Toggle.ToggleTransition>("Toggle.ToggleTransition");
        UIEventLua.Register<Toggle.ToggleEvent, bool>(lua, "Toggle.ToggleEvent");
        // SetIsOnWithoutNotify lets a script set the state without raising onValueChanged;
        // assigning isOn uses the normal setter.
        lua.Class<Toggle>("Toggle")
            .Base<Selectable>()
            .Property("isOn", t => t.isOn, (t, v) => t.isOn = v)
            .Property("group", t => t.group, (t, v) => t.group = v)
            .Property("graphic", t => t.graphic, (t, v) => t.graphic = v)
            .Property("toggleTransition", t => t.toggleTransition, (t, v) => t.toggleTransition = v)
            .Property("onValueChanged", t => t.onValueChanged, (t, v) => t.onValueChanged = v)
            .Method("SetIsOnWithoutNotify", (Toggle t, bool v) => t.SetIsOnWithoutNotify(v));
        ScriptTypes.Expose<Toggle>(lua, "Toggle");
    }
}
