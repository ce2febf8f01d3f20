/*
 * Binds GraphicRaycaster to Lua under the UIBehaviour base and hands the type to
 * ScriptTypes.Expose. Scripts may write ignoreReversedGraphics, while canvas and sortOrderPriority
 * have getters only.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class GraphicRaycasterLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<GraphicRaycaster>("GraphicRaycaster")
            .Base<UIBehaviour>()
            .Property("ignoreReversedGraphics", r => r.ignoreReversedGraphics, (r, v) => r.ignoreReversedGraphics = v)
            .Property("canvas", r => r.canvas)
            .Property("sortOrderPriority", r => r.sortOrderPriority);
        ScriptTypes.Expose<GraphicRaycaster>(lua, "GraphicRaycaster");
    }
}
