/*
 * Binds the Shadow effect to Lua on top of BaseMeshEffect, with its color, distance and alpha
 * switch writable, then passes it to ScriptTypes.Expose.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class ShadowLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<Shadow>("Shadow")
            .Base<BaseMeshEffect>()
            .Property("effectColor", s => s.effectColor, (s, v) => s.effectColor = v)
            .Property("effectDistance", s => s.effectDistance, (s, v) => s.effectDistance = v)
            .Property("useGraphicAlpha", s => s.useGraphicAlpha, (s, v) => s.useGraphicAlpha = v);
        ScriptTypes.Expose<Shadow>(lua, "Shadow");
    }
}
