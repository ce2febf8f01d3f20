using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Script;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Publisher;

/// <summary>
/// Real-name verification for the scripts. Players are the SDK's guests; results reach the
/// script table registered with <see cref="Init"/>, method form, on the main thread. The SDK's
/// handlers may run on any thread: they log at once and post the delivery to the main-thread queue.
/// </summary>
public static class SDKAccount
{
    public const string RealNameCallback = "on_real_name_verified_callback";
    public const string DeviceRealNameCallback = "on_device_real_name_verified_callback";

    private static LuaTable? _luaTbl;

    static SDKAccount()
    {
        EngineLoop.RegisterReset(() => _luaTbl = null);
    }

    public static void Init(LuaTable? tbl)
    {
        var old = _luaTbl;
        _luaTbl = tbl;
        if (old != null && !ReferenceEquals(old, tbl) && !old.IsDisposed) old.Dispose();
    }

    public static void RealNameVerified()
    {
        RegisterRealNameCallback();
        RealName("RealNameVerified")?.StartVerification();
    }

    public static void GetDeviceRealNameVerifiedInfo() =>
        RealName("GetDeviceRealNameVerifiedInfo")?.GetDeviceRealNameVerifiedInfo(
            (isAdult, isRealNameVerified) =>
            {
                Log.Info($"get device Verified onSuc isRealNameVerified:{isRealNameVerified}---isAdult:{isAdult}");
                Post(DeviceRealNameCallback, true, isAdult);
            },
            (errno, errMsg) =>
            {
                Log.Info($"get device Verified info OnFail:{errno},errmsg:{errMsg}");
                Post(DeviceRealNameCallback, false, errno);
            });

    public static void RegisterRealNameCallback()
    {
        var realName = RealName("RegisterRealNameCallback");
        if (realName == null) return;
        realName.GlobalFailHandler = OnVerifyFail;
        realName.GlobalSuccessHandler = OnVerifySuccess;
    }

    public static void RealNameVerifiedSuccess(string msg) => LuaCall.CallMethod(_luaTbl, RealNameCallback, true, msg);

    public static void RealNameVerifiedFail(string msg) => LuaCall.CallMethod(_luaTbl, RealNameCallback, false, msg);

    /// <summary>Players are always the SDK's guests.</summary>
    public static bool IsVisitor() => true;

    // Account switching and binding belong to the SDK's own pages in this edition.
    public static void NormalLogin()
    {
    }

    public static void SwitchAccount()
    {
    }

    public static void VisitAccountBind()
    {
    }

    private static void OnVerifySuccess(bool isAdult)
    {
        Log.Info($"RealNameVerified onSuc isAdult:{isAdult}");
        Post(RealNameCallback, true, isAdult);
    }

    // The error number is logged only: the scripts get (false, false).
    private static void OnVerifyFail(int error, string errMsg)
    {
        Log.Info($"RealNameVerified OnFail:{error},errmsg:{errMsg}");
        Post(RealNameCallback, false, false);
    }

    // The values are captured now; the table and its function are looked up when the queue runs.
    private static void Post<A2>(string key, bool ok, A2 value) =>
        CallbackHelp.CallOnMainThread(() => LuaCall.CallMethod(_luaTbl, key, ok, value));

    private static IPublisherRealName? RealName(string caller)
    {
        var sdk = PublisherServices.Sdk;
        if (sdk == null) Log.Warning($"SDKAccount.{caller}: no publisher SDK installed");
        return sdk?.RealName;
    }
}
