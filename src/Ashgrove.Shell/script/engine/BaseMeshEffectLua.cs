/*
 * Binds BaseMeshEffect to Lua with a read-only graphic and no constructor, then exposes it as a
 * component type.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class BaseMeshEffectLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<BaseMeshEffect>("BaseMeshEffect")
            .Base<UIBehaviour>()
            .Property("graphic", e => e.graphic);
        ScriptTypes.Expose<BaseMeshEffect>(lua, "BaseMeshEffect");
    }
}
