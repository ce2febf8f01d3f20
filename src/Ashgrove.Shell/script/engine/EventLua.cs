using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>
/// The immediate-mode GUI's event. <c>Event()</c> makes a blank one (type Ignore) that a script
/// may fill and set as <c>Event.current</c>; during OnGUI <c>Event.current</c> is the event
/// being handled. The typed character crosses as a one-character string ("" for none).
/// </summary>
public static class EventLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<EventType>("EventType");
        lua.Class<Event>("Event")
            .Constructor(() => new Event())
            .StaticProperty<Event?>("current", () => Event.current, v => Event.current = v)
            .Property("type", e => e.type, (e, v) => e.type = v)
            .Property("rawType", e => e.rawType)
            .Property("mousePosition", e => e.mousePosition, (e, v) => e.mousePosition = v)
            .Property("delta", e => e.delta, (e, v) => e.delta = v)
            .Property("button", e => e.button, (e, v) => e.button = v)
            .Property("keyCode", e => e.keyCode, (e, v) => e.keyCode = v)
            .Property("character", e => e.character == '\0' ? "" : e.character.ToString(), (e, v) => e.character = string.IsNullOrEmpty(v) ? '\0' : v[0])
            .Property("shift", e => e.shift)
            .Property("control", e => e.control)
            .Property("alt", e => e.alt)
            .Property("isMouse", e => e.isMouse)
            .Property("isKey", e => e.isKey)
            .Property("isScrollWheel", e => e.isScrollWheel)
            .Method("Use", (Event e) => e.Use());
    }
}
