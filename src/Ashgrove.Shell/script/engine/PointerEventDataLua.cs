/*
 * Binds PointerEventData to Lua on top of BaseEventData, so that script handlers can inspect and
 * adjust a pointer event. The InputButton enum is registered ahead of the class. Most fields
 * forward both ways to the event object, so a write from a script changes the same object the
 * caller holds; the cameras and raycast objects are getters only.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class PointerEventDataLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<PointerEventData.InputButton>("PointerEventData.InputButton");
        // The two raycast properties give scripts just the game object out of each raycast result,
        // under names ending in RaycastObject, and the rest of the result isn't offered here. The
        // constructor lets a script make its own event data, and its event system parameter is
        // declared nullable. IsPointerMoving and IsScrolling are methods, so they need a call,
        // unlike the dragging flag.
        lua.Class<PointerEventData>("PointerEventData")
            .Base<BaseEventData>()
            .Constructor((EventSystem? eventSystem) => new PointerEventData(eventSystem))
            .Property("pointerEnter", d => d.pointerEnter, (d, v) => d.pointerEnter = v)
            .Property("pointerPress", d => d.pointerPress, (d, v) => d.pointerPress = v)
            .Property("rawPointerPress", d => d.rawPointerPress, (d, v) => d.rawPointerPress = v)
            .Property("pointerDrag", d => d.pointerDrag, (d, v) => d.pointerDrag = v)
            .Property("pointerCurrentRaycastObject", d => d.pointerCurrentRaycast.gameObject)
            .Property("pointerPressRaycastObject", d => d.pointerPressRaycast.gameObject)
            .Property("eligibleForClick", d => d.eligibleForClick, (d, v) => d.eligibleForClick = v)
            .Property("pointerId", d => d.pointerId, (d, v) => d.pointerId = v)
            .Property("position", d => d.position, (d, v) => d.position = v)
            .Property("delta", d => d.delta, (d, v) => d.delta = v)
            .Property("pressPosition", d => d.pressPosition, (d, v) => d.pressPosition = v)
            .Property("clickTime", d => d.clickTime, (d, v) => d.clickTime = v)
            .Property("clickCount", d => d.clickCount, (d, v) => d.clickCount = v)
            .Property("scrollDelta", d => d.scrollDelta, (d, v) => d.scrollDelta = v)
            .Property("useDragThreshold", d => d.useDragThreshold, (d, v) => d.useDragThreshold = v)
            .Property("dragging", d => d.dragging, (d, v) => d.dragging = v)
            .Property("button", d => d.button, (d, v) => d.button = v)
            .Property("enterEventCamera", d => d.enterEventCamera)
            .Property("pressEventCamera", d => d.pressEventCamera)
            .Method("IsPointerMoving", (PointerEventData d) => d.IsPointerMoving())
            .Method("IsScrolling", (PointerEventData d) => d.IsScrolling());
    }
}
