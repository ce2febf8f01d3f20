/*
 * Makes GameSDK callable from Lua as a static class, each entry forwarding its arguments
 * unchanged. Start-up is not among the entries: Init, InitSunpath and InitVantle have to be called
 * from C#.
 */
using Ashgrove.Lua;

namespace Ashgrove.Shell.Publisher;

/// <summary>
/// The strings are the names scripts call, independent of the C# method names.
/// </summary>
public static class GameSDKLua
{
    /// <summary>
    /// Arguments are matched by position, so the order in each lambda is part of the contract with
    /// scripts; EventPurchase, for example, takes money before isSuccess.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(GameSDK), "GameSDK")
            .ConstructsAsClass()
            .Static("EventCommonHeader", (string json) => GameSDK.EventCommonHeader(json))
            .Static("EventTrack", (string name, string json) => GameSDK.EventTrack(name, json))
            .Static("EventPurchase", (string itemType, string itemName, string itemId, int num, string channel, string currency, int money, bool isSuccess) =>
                GameSDK.EventPurchase(itemType, itemName, itemId, num, channel, currency, money, isSuccess))
            .Static("GetAbConfig", (string key, string defaultValue) => GameSDK.GetAbConfig(key, defaultValue))
            .Static("RequestIDFA", (Action<string>? callback) => GameSDK.RequestIDFA(callback))
            .Static("LogoutFBiOS", (Action? callback) => GameSDK.LogoutFBiOS(callback))
            .Static("LogoutFB", () => GameSDK.LogoutFB())
            .Static("LoginFB", (Action<string>? success, Action<string>? failed) => GameSDK.LoginFB(success, failed))
            .Static("InitFB", () => GameSDK.InitFB())
            .Static("SetPlayerPrefs", (string key, string value) => GameSDK.SetPlayerPrefs(key, value))
            .Static("AFTrack", (string eventName, int max_count) => GameSDK.AFTrack(eventName, max_count));
}
