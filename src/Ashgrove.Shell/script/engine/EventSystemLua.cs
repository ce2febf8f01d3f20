/*
 * Binds EventSystem to Lua, with the current system as a static property that scripts can also
 * assign, and exposes it as a component type.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class EventSystemLua
{
    public static void Register(LuaState lua)
    {
        // currentSelectedGameObject has no setter; selection changes go through
        // SetSelectedGameObject, whose argument may be null.
        lua.Class<EventSystem>("EventSystem")
            .Base<UIBehaviour>()
            .StaticProperty("current", () => EventSystem.current, v => EventSystem.current = v)
            .Property("pixelDragThreshold", e => e.pixelDragThreshold, (e, v) => e.pixelDragThreshold = v)
            .Property("firstSelectedGameObject", e => e.firstSelectedGameObject, (e, v) => e.firstSelectedGameObject = v)
            .Property("currentSelectedGameObject", e => e.currentSelectedGameObject)
            .Property("alreadySelecting", e => e.alreadySelecting)
            .Method("IsPointerOverGameObject", (EventSystem e) => e.IsPointerOverGameObject())
            .Method("SetSelectedGameObject", (EventSystem e, GameObject? selected) => e.SetSelectedGameObject(selected));
        ScriptTypes.Expose<EventSystem>(lua, "EventSystem");
    }
}
