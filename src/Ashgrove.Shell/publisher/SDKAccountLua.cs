/*
 * Binds SDKAccount's script-facing methods to a Lua state. Scripts should call Init with their
 * table before asking for verification, because results go to that table; RegisterRealNameCallback
 * and the two result methods are not bound.
 */
using Ashgrove.Lua;

namespace Ashgrove.Shell.Publisher;

public static class SDKAccountLua
{
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(SDKAccount), "SDKAccount")
            .ConstructsAsClass()
            .Static("Init", (LuaTable? tbl) => SDKAccount.Init(tbl))
            .Static("NormalLogin", () => SDKAccount.NormalLogin())
            .Static("SwitchAccount", () => SDKAccount.SwitchAccount())
            .Static("VisitAccountBind", () => SDKAccount.VisitAccountBind())
            .Static("IsVisitor", () => SDKAccount.IsVisitor())
            .Static("RealNameVerified", () => SDKAccount.RealNameVerified())
            .Static("GetDeviceRealNameVerifiedInfo", () => SDKAccount.GetDeviceRealNameVerifiedInfo());
}
