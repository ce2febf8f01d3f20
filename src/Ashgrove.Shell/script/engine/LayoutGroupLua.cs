/*
 * Binds LayoutGroup, the base that the grid and the horizontal-or-vertical bindings build on.
 * Padding and childAlignment are writable; the size properties are getters only. The four layout
 * methods forward to the group, so a script can call the calculation and placement steps itself,
 * one axis at a time.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>A padding read from a group is the group's own; change it and assign it back to lay out again.</summary>
public static class LayoutGroupLua
{
    public static void Register(LuaState lua)
    {
        // Pulls the RectOffset binding in with this one, ahead of the class whose padding property
        // hands its value to scripts.
        RectOffsetLua.Register(lua);
        lua.Class<LayoutGroup>("LayoutGroup")
            .Base<UIBehaviour>()
            .Property("padding", g => g.padding, (g, v) => g.padding = v)
            .Property("childAlignment", g => g.childAlignment, (g, v) => g.childAlignment = v)
            .Property("minWidth", g => g.minWidth)
            .Property("preferredWidth", g => g.preferredWidth)
            .Property("flexibleWidth", g => g.flexibleWidth)
            .Property("minHeight", g => g.minHeight)
            .Property("preferredHeight", g => g.preferredHeight)
            .Property("flexibleHeight", g => g.flexibleHeight)
            .Method("CalculateLayoutInputHorizontal", (LayoutGroup g) => g.CalculateLayoutInputHorizontal())
            .Method("CalculateLayoutInputVertical", (LayoutGroup g) => g.CalculateLayoutInputVertical())
            .Method("SetLayoutHorizontal", (LayoutGroup g) => g.SetLayoutHorizontal())
            .Method("SetLayoutVertical", (LayoutGroup g) => g.SetLayoutVertical());
        ScriptTypes.Expose<LayoutGroup>(lua, "LayoutGroup");
    }
}
