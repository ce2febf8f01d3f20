/*
 * Binds BaseEventData, the argument type of EventTrigger callbacks, to Lua; the event system given
 * to the constructor may be null, and used has no setter, so scripts go through Use and Reset.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class BaseEventDataLua
{
    public static void Register(LuaState lua) =>
        lua.Class<BaseEventData>("BaseEventData")
            .Constructor((EventSystem? eventSystem) => new BaseEventData(eventSystem))
            .Property("currentEventSystem", d => d.currentEventSystem)
            .Property("selectedObject", d => d.selectedObject, (d, v) => d.selectedObject = v)
            .Property("used", d => d.used)
            .Method("Use", (BaseEventData d) => d.Use())
            .Method("Reset", (BaseEventData d) => d.Reset());
}
