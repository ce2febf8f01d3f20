/*
 * Lets scripts create a WaitForSecondsRealtime from a number of seconds and change its waitTime
 * afterwards, which the WaitForSeconds binding does not offer.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class WaitForSecondsRealtimeLua
{
    public static void Register(LuaState lua) =>
        lua.Class<WaitForSecondsRealtime>("WaitForSecondsRealtime")
            .Constructor((float seconds) => new WaitForSecondsRealtime(seconds))
            .Property("waitTime", w => w.waitTime, (w, v) => w.waitTime = v);
}
