/*
 * Binds UIBehaviour for Lua on top of the Behaviour members, with rectTransform read-only, then
 * exposes the type under the same name.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class UIBehaviourLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<UIBehaviour>("UIBehaviour")
            .Base<Behaviour>()
            .Property("rectTransform", b => b.rectTransform)
            .Method("IsActive", (UIBehaviour b) => b.IsActive());
        ScriptTypes.Expose<UIBehaviour>(lua, "UIBehaviour");
    }
}
