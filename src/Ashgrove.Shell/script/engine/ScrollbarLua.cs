/*
 * Binds the Scrollbar component to Lua on top of Selectable, together with its Direction enum and
 * its float-valued scroll event, then passes it to ScriptTypes.Expose.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class ScrollbarLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<Scrollbar.Direction>("Scrollbar.Direction");
        UIEventLua.Register<Scrollbar.ScrollEvent, float>(lua, "Scrollbar.ScrollEvent");
        // Assigning value goes through the component's property setter, while
        // SetValueWithoutNotify is the route for a script that wants to set it without raising
        // onValueChanged.
        lua.Class<Scrollbar>("Scrollbar")
            .Base<Selectable>()
            .Property("handleRect", s => s.handleRect, (s, v) => s.handleRect = v)
            .Property("direction", s => s.direction, (s, v) => s.direction = v)
            .Property("value", s => s.value, (s, v) => s.value = v)
            .Property("size", s => s.size, (s, v) => s.size = v)
            .Property("numberOfSteps", s => s.numberOfSteps, (s, v) => s.numberOfSteps = v)
            .Property("onValueChanged", s => s.onValueChanged, (s, v) => s.onValueChanged = v)
            .Method("SetValueWithoutNotify", (Scrollbar s, float v) => s.SetValueWithoutNotify(v));
        ScriptTypes.Expose<Scrollbar>(lua, "Scrollbar");
    }
}
