/*
 * Binds the ScrollRect component to Lua on top of UIBehaviour. Register adds the MovementType enum
 * and the scroll event type, then the component whose properties use them, and ends by passing the
 * component to ScriptTypes.Expose.
 */
using System.Numerics;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class ScrollRectLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<ScrollRect.MovementType>("ScrollRect.MovementType");
        // The second type argument is the event's payload: onValueChanged listeners get one
        // Vector2 covering both axes, where Scrollbar and Slider register a float.
        UIEventLua.Register<ScrollRect.ScrollRectEvent, Vector2>(lua, "ScrollRect.ScrollRectEvent");
        // normalizedPosition sets both axes at once, while the horizontal and vertical variants
        // let a script change one axis alone. viewport can be assigned, but viewRect and
        // isDragging are read-only.
        lua.Class<ScrollRect>("ScrollRect")
            .Base<UIBehaviour>()
            .Property("content", s => s.content, (s, v) => s.content = v)
            .Property("viewport", s => s.viewport, (s, v) => s.viewport = v)
            .Property("horizontal", s => s.horizontal, (s, v) => s.horizontal = v)
            .Property("vertical", s => s.vertical, (s, v) => s.vertical = v)
            .Property("movementType", s => s.movementType, (s, v) => s.movementType = v)
            .Property("elasticity", s => s.elasticity, (s, v) => s.elasticity = v)
            .Property("inertia", s => s.inertia, (s, v) => s.inertia = v)
            .Property("decelerationRate", s => s.decelerationRate, (s, v) => s.decelerationRate = v)
            .Property("scrollSensitivity", s => s.scrollSensitivity, (s, v) => s.scrollSensitivity = v)
            .Property("onValueChanged", s => s.onValueChanged, (s, v) => s.onValueChanged = v)
            .Property("horizontalScrollbar", s => s.horizontalScrollbar, (s, v) => s.horizontalScrollbar = v)
            .Property("verticalScrollbar", s => s.verticalScrollbar, (s, v) => s.verticalScrollbar = v)
            .Property("velocity", s => s.velocity, (s, v) => s.velocity = v)
            .Property("viewRect", s => s.viewRect)
            .Property("isDragging", s => s.isDragging)
            .Property("normalizedPosition", s => s.normalizedPosition, (s, v) => s.normalizedPosition = v)
            .Property("horizontalNormalizedPosition", s => s.horizontalNormalizedPosition, (s, v) => s.horizontalNormalizedPosition = v)
            .Property("verticalNormalizedPosition", s => s.verticalNormalizedPosition, (s, v) => s.verticalNormalizedPosition = v)
            .Method("StopMovement", (ScrollRect s) => s.StopMovement());
        // The name given here repeats the one in the class registration above, so a rename has to
        // change both.
        ScriptTypes.Expose<ScrollRect>(lua, "ScrollRect");
    }
}
