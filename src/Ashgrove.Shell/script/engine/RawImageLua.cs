/*
 * Binds the RawImage component to Lua on top of MaskableGraphic, with texture and uvRect writable,
 * then passes it to ScriptTypes.Expose.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class RawImageLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<RawImage>("RawImage")
            .Base<MaskableGraphic>()
            .Property("texture", i => i.texture, (i, v) => i.texture = v)
            .Property("uvRect", i => i.uvRect, (i, v) => i.uvRect = v);
        ScriptTypes.Expose<RawImage>(lua, "RawImage");
    }
}
