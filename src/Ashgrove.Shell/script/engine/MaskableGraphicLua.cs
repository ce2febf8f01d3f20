/*
 * Binds MaskableGraphic as the layer between Graphic and bindings such as Image, which inherit
 * these members. Only maskable can be assigned; the masking state and stencil value are getters
 * only.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class MaskableGraphicLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<MaskableGraphic>("MaskableGraphic")
            .Base<Graphic>()
            .Property("maskable", g => g.maskable, (g, v) => g.maskable = v)
            .Property("isMaskingGraphic", g => g.isMaskingGraphic)
            .Property("stencilValue", g => g.stencilValue)
            .Method("RecalculateMasking", (MaskableGraphic g) => g.RecalculateMasking());
        ScriptTypes.Expose<MaskableGraphic>(lua, "MaskableGraphic");
    }
}
