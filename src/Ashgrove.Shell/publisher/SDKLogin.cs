using Ashgrove.Engine;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Shell.Publisher;

/// <summary>
/// Signing in to and out of the publisher's account from the game's own account screen. Login
/// types are the SDK's (1 guest, 3 another app's account, 4 phone, 5 Apple). Answers may come
/// from the SDK on any thread; they reach the script's callback on the main thread, through the
/// SDK's dispatcher. The SDK's global login handlers (the privacy center's) hear every login too.
/// </summary>
public static class SDKLogin
{
    /// <summary>The code a callback gets when no publisher SDK is installed.</summary>
    public const int NoSdk = -1;

    /// <summary>Signs in; <paramref name="done"/> gets (true, login type) or (false, error code).</summary>
    public static void Login(int loginType, Action<bool, int>? done)
    {
        Log.Info($"SDKLogin Login {loginType}");
        var sdk = Sdk("Login");
        if (sdk == null)
        {
            done?.Invoke(false, NoSdk);
            return;
        }
        sdk.Account.Login((PublisherLoginType)loginType,
            user => sdk.MainThread.Post(() => done?.Invoke(true, (int)user.LoginType)),
            (code, message) =>
            {
                Log.Info($"SDKLogin Login failed: {code} {message}");
                sdk.MainThread.Post(() => done?.Invoke(false, code));
            });
    }

    /// <summary>Signs out; <paramref name="done"/> runs once the SDK has done so.</summary>
    public static void Logout(Action? done)
    {
        Log.Info("SDKLogin Logout");
        var sdk = Sdk("Logout");
        if (sdk == null)
        {
            done?.Invoke();
            return;
        }
        sdk.Account.Logout(() => sdk.MainThread.Post(() => done?.Invoke()));
    }

    /// <summary>The signed-in user's login type, 0 when nobody is signed in.</summary>
    public static int LoginType() => PublisherServices.Sdk?.Account.User is { } user ? (int)user.LoginType : 0;

    private static IPublisherSdk? Sdk(string caller)
    {
        var sdk = PublisherServices.Sdk;
        if (sdk == null) Log.Warning($"SDKLogin.{caller}: no publisher SDK installed");
        return sdk;
    }
}
