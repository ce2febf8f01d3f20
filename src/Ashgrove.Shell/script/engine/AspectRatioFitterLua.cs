/*
 * Binds the AspectRatioFitter component and its AspectMode enum to Lua, with both settings
 * readable and writable, then passes the type to ScriptTypes, which GameObjectLua uses to resolve
 * component classes.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class AspectRatioFitterLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<AspectRatioFitter.AspectMode>("AspectRatioFitter.AspectMode");
        lua.Class<AspectRatioFitter>("AspectRatioFitter")
            .Base<UIBehaviour>()
            .Property("aspectMode", f => f.aspectMode, (f, v) => f.aspectMode = v)
            .Property("aspectRatio", f => f.aspectRatio, (f, v) => f.aspectRatio = v);
        ScriptTypes.Expose<AspectRatioFitter>(lua, "AspectRatioFitter");
    }
}
