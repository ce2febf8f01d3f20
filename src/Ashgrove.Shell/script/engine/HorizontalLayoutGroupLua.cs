/*
 * Binds HorizontalLayoutGroup with no members of its own; spacing and the child flags come from
 * its HorizontalOrVerticalLayoutGroup base.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class HorizontalLayoutGroupLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<HorizontalLayoutGroup>("HorizontalLayoutGroup").Base<HorizontalOrVerticalLayoutGroup>();
        ScriptTypes.Expose<HorizontalLayoutGroup>(lua, "HorizontalLayoutGroup");
    }
}
