/*
 * Makes HorizontalScrollPool usable from Lua: Register describes the class on top of the
 * ScrollPool binding, then exposes the type to scripts under the same name.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.UI;

public static class HorizontalScrollPoolLua
{
    public static void Register(LuaState lua)
    {
        // InitPool, padding and GetCurView are bound by ScrollPoolLua, so Base is what links them
        // to this class. RefreshList is a separate entry from the _RefreshList bound there.
        lua.Class<HorizontalScrollPool>("HorizontalScrollPool")
            .Base<ScrollPool>()
            .Method("SetListPivot", (HorizontalScrollPool p) => p.SetListPivot())
            .Method("GetMaxPoolSize", (HorizontalScrollPool p) => p.GetMaxPoolSize())
            .Method("InitListSize", (HorizontalScrollPool p, int num) => p.InitListSize(num))
            .Method("GetStartIndex", (HorizontalScrollPool p) => p.GetStartIndex())
            .Method("InitCardPosAndName", (HorizontalScrollPool p, int index, GameObject card) => p.InitCardPosAndName(index, card))
            .Method("GetTargetPos", (HorizontalScrollPool p, int index) => p.GetTargetPos(index))
            .Method("RefreshList", (HorizontalScrollPool p) => p.RefreshList())
            .Property("spacing", p => p.spacing, (p, v) => p.spacing = v);
        ScriptTypes.Expose<HorizontalScrollPool>(lua, "HorizontalScrollPool");
    }
}
