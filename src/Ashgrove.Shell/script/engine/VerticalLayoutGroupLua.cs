/*
 * Binds VerticalLayoutGroup with no members of its own; scripts get those of
 * HorizontalOrVerticalLayoutGroup, and the type is exposed too.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class VerticalLayoutGroupLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<VerticalLayoutGroup>("VerticalLayoutGroup").Base<HorizontalOrVerticalLayoutGroup>();
        ScriptTypes.Expose<VerticalLayoutGroup>(lua, "VerticalLayoutGroup");
    }
}
