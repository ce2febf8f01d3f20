using Ashgrove.Lua;

namespace Ashgrove.Shell.Script;

/// <summary>No members of its own: scripts see the base bridge's.</summary>
public static class LuaBridgeDragableLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<LuaBridgeDragable>("LuaBridgeDragable").Base<LuaBridgeBase>();
        ScriptTypes.Expose<LuaBridgeDragable>(lua, "LuaBridgeDragable");
    }
}
