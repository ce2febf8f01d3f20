/*
 * Binds Outline with no members beyond its Shadow base, then exposes the type.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class OutlineLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<Outline>("Outline").Base<Shadow>();
        ScriptTypes.Expose<Outline>(lua, "Outline");
    }
}
