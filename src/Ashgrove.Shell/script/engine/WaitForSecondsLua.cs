using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary><c>coroutine.yield(WaitForSeconds(1))</c> waits a second of game time in a script routine.</summary>
public static class WaitForSecondsLua
{
    public static void Register(LuaState lua) =>
        lua.Class<WaitForSeconds>("WaitForSeconds")
            .Constructor((float seconds) => new WaitForSeconds(seconds));
}
