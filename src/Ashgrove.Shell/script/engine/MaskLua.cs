/*
 * Binds Mask to Lua under UIBehaviour and exposes its type. The graphic is read-only, and
 * MaskEnabled is a method, so scripts must call it.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class MaskLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<Mask>("Mask")
            .Base<UIBehaviour>()
            .Property("showMaskGraphic", m => m.showMaskGraphic, (m, v) => m.showMaskGraphic = v)
            .Property("graphic", m => m.graphic)
            .Method("MaskEnabled", (Mask m) => m.MaskEnabled());
        ScriptTypes.Expose<Mask>(lua, "Mask");
    }
}
