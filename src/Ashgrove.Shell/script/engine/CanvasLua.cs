/*
 * Binds Canvas and the RenderMode enum to Lua, so that scripts can compare a canvas's mode with
 * named values, and exposes Canvas as a component type.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class CanvasLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<RenderMode>("RenderMode");
        // renderMode, pixelRect and the root canvas members have no setter, so scripts can only
        // read them. ForceUpdateCanvases is static and is called on the class table, without an
        // instance.
        lua.Class<Canvas>("Canvas")
            .Base<UIBehaviour>()
            .Static("ForceUpdateCanvases", () => Canvas.ForceUpdateCanvases())
            .Property("sortingOrder", c => c.sortingOrder, (c, v) => c.sortingOrder = v)
            .Property("overrideSorting", c => c.overrideSorting, (c, v) => c.overrideSorting = v)
            .Property("scaleFactor", c => c.scaleFactor, (c, v) => c.scaleFactor = v)
            .Property("referencePixelsPerUnit", c => c.referencePixelsPerUnit, (c, v) => c.referencePixelsPerUnit = v)
            .Property("isRootCanvas", c => c.isRootCanvas)
            .Property("rootCanvas", c => c.rootCanvas)
            .Property("pixelRect", c => c.pixelRect)
            .Property("renderMode", c => c.renderMode);
        ScriptTypes.Expose<Canvas>(lua, "Canvas");
    }
}
