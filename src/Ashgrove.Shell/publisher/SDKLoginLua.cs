/*
 * Binds SDKLogin's static methods to a Lua state; the callbacks may be null, since SDKLogin
 * invokes them with a null check.
 */
using Ashgrove.Lua;

namespace Ashgrove.Shell.Publisher;

public static class SDKLoginLua
{
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(SDKLogin), "SDKLogin")
            .Static("Login", (int loginType, Action<bool, int>? done) => SDKLogin.Login(loginType, done))
            .Static("Logout", (Action? done) => SDKLogin.Logout(done))
            .Static("LoginType", () => SDKLogin.LoginType());
}
