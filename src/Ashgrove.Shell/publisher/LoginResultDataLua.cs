/*
 * Lets Lua scripts construct LoginResultData records and read or write their isSuc flag.
 */
using Ashgrove.Lua;

namespace Ashgrove.Shell.Publisher;

public static class LoginResultDataLua
{
    public static void Register(LuaState lua) =>
        lua.Class<LoginResultData>("LoginResultData")
            .Constructor(() => new LoginResultData())
            .Property("isSuc", d => d.isSuc, (d, v) => d.isSuc = v);
}
