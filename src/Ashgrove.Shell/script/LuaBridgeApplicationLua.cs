using Ashgrove.Lua;

namespace Ashgrove.Shell.Script;

/// <summary>No members of its own: scripts see the base bridge's.</summary>
public static class LuaBridgeApplicationLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<LuaBridgeApplication>("LuaBridgeApplication").Base<LuaBridgeBase>();
        ScriptTypes.Expose<LuaBridgeApplication>(lua, "LuaBridgeApplication");
    }
}
