/*
 * Exposes GridScrollPool to Lua on top of the ScrollPool binding, forwarding the layout methods
 * and making spacing and startAxis writable. The computed column and row are not bound here, so a
 * script that changes either setting must call GetMaxPoolSize and then InitListSize to bring them
 * up to date.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.UI;

public static class GridScrollPoolLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<GridScrollPool>("GridScrollPool")
            .Base<ScrollPool>()
            .Method("SetListPivot", (GridScrollPool p) => p.SetListPivot())
            .Method("GetMaxPoolSize", (GridScrollPool p) => p.GetMaxPoolSize())
            .Method("InitListSize", (GridScrollPool p, int num) => p.InitListSize(num))
            .Method("GetStartIndex", (GridScrollPool p) => p.GetStartIndex())
            .Method("InitCardPosAndName", (GridScrollPool p, int index, GameObject card) => p.InitCardPosAndName(index, card))
            .Method("GetTargetPos", (GridScrollPool p, int index) => p.GetTargetPos(index))
            .Property("spacing", p => p.spacing, (p, v) => p.spacing = v)
            .Property("startAxis", p => p.startAxis, (p, v) => p.startAxis = v);
        ScriptTypes.Expose<GridScrollPool>(lua, "GridScrollPool");
    }
}
