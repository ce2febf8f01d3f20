/*
 * Binds the spacing, sizing and ordering settings of HorizontalOrVerticalLayoutGroup, so that a
 * concrete group such as HorizontalLayoutGroup can name it as base and declare nothing itself.
 * Padding, alignment and the computed sizes come in turn from the LayoutGroup base. The properties
 * declared here can be both read and written.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class HorizontalOrVerticalLayoutGroupLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<HorizontalOrVerticalLayoutGroup>("HorizontalOrVerticalLayoutGroup")
            .Base<LayoutGroup>()
            .Property("spacing", g => g.spacing, (g, v) => g.spacing = v)
            .Property("childForceExpandWidth", g => g.childForceExpandWidth, (g, v) => g.childForceExpandWidth = v)
            .Property("childForceExpandHeight", g => g.childForceExpandHeight, (g, v) => g.childForceExpandHeight = v)
            .Property("childControlWidth", g => g.childControlWidth, (g, v) => g.childControlWidth = v)
            .Property("childControlHeight", g => g.childControlHeight, (g, v) => g.childControlHeight = v)
            .Property("reverseArrangement", g => g.reverseArrangement, (g, v) => g.reverseArrangement = v);
        ScriptTypes.Expose<HorizontalOrVerticalLayoutGroup>(lua, "HorizontalOrVerticalLayoutGroup");
    }
}
