/*
 * Exposes the bridge component to scripts, with Bind registered raw because it reads its own
 * arguments and pushes two results.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script;

public static class LuaBridgeBaseLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<LuaBridgeBase>("LuaBridgeBase")
            .Base<Behaviour>()
            .Raw("Bind", LuaBridgeBase.Bind);
        ScriptTypes.Expose<LuaBridgeBase>(lua, "LuaBridgeBase");
    }
}
