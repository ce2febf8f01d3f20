/*
 * Binds VerticalScrollPool to Lua on top of ScrollPool, wrapping its layout methods in lambdas,
 * then passes the type to ScriptTypes.Expose.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.UI;

public static class VerticalScrollPoolLua
{
    public static void Register(LuaState lua)
    {
        // Setting spacing only stores the field: sizes and positions already worked out keep the
        // old gap until InitListSize and InitCardPosAndName run again.
        lua.Class<VerticalScrollPool>("VerticalScrollPool")
            .Base<ScrollPool>()
            .Method("SetListPivot", (VerticalScrollPool p) => p.SetListPivot())
            .Method("GetMaxPoolSize", (VerticalScrollPool p) => p.GetMaxPoolSize())
            .Method("InitListSize", (VerticalScrollPool p, int num) => p.InitListSize(num))
            .Method("GetStartIndex", (VerticalScrollPool p) => p.GetStartIndex())
            .Method("InitCardPosAndName", (VerticalScrollPool p, int index, GameObject card) => p.InitCardPosAndName(index, card))
            .Method("GetTargetPos", (VerticalScrollPool p, int index) => p.GetTargetPos(index))
            .Property("spacing", p => p.spacing, (p, v) => p.spacing = v);
        ScriptTypes.Expose<VerticalScrollPool>(lua, "VerticalScrollPool");
    }
}
