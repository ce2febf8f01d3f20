/*
 * Binds Init, Login and GetOSVersion of VelmoraSDK_SignInWithApple to a Lua state by plain
 * forwarding; that class's public fields and constants are not registered here.
 */
using Ashgrove.Lua;

namespace Ashgrove.Shell.Publisher;

public static class VelmoraSDK_SignInWithAppleLua
{
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(VelmoraSDK_SignInWithApple), "VelmoraSDK_SignInWithApple")
            .ConstructsAsClass()
            .Static("Init", () => VelmoraSDK_SignInWithApple.Init())
            .Static("Login", (Action<string>? cb) => VelmoraSDK_SignInWithApple.Login(cb))
            .Static("GetOSVersion", () => VelmoraSDK_SignInWithApple.GetOSVersion());
}
