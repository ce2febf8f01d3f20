/*
 * Binds LayoutElement to Lua under the UIBehaviour base and exposes the type by name. Unlike
 * LayoutGroup, where the minimum, preferred and flexible sizes are getters only, here the same six
 * names have setters, since a script uses this component to state sizes. No range check is made
 * before a value reaches the component.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class LayoutElementLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<LayoutElement>("LayoutElement")
            .Base<UIBehaviour>()
            .Property("ignoreLayout", e => e.ignoreLayout, (e, v) => e.ignoreLayout = v)
            .Property("minWidth", e => e.minWidth, (e, v) => e.minWidth = v)
            .Property("minHeight", e => e.minHeight, (e, v) => e.minHeight = v)
            .Property("preferredWidth", e => e.preferredWidth, (e, v) => e.preferredWidth = v)
            .Property("preferredHeight", e => e.preferredHeight, (e, v) => e.preferredHeight = v)
            .Property("flexibleWidth", e => e.flexibleWidth, (e, v) => e.flexibleWidth = v)
            .Property("flexibleHeight", e => e.flexibleHeight, (e, v) => e.flexibleHeight = v)
            .Property("layoutPriority", e => e.layoutPriority, (e, v) => e.layoutPriority = v);
        ScriptTypes.Expose<LayoutElement>(lua, "LayoutElement");
    }
}
