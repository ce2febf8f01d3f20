using Ashgrove.Engine;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Publisher;

/// <summary>
/// The account service on the desktop: the player is logged in when the SDK starts, as the
/// profile's "login_type" says (1 guest unless edited), unless they signed out last time; the
/// game may sign in as a guest, with a phone or with another app's account, and out again.
/// Answers come from the profile. A login handler added later hears the current login at once,
/// so that a page built after start-up knows who is signed in. Main thread only.
/// </summary>
public sealed class DesktopAccount(DesktopPublisherSdk sdk) : IPublisherAccount
{
    public const int NothingToUnbind = 2;
    public const int NotOffered = 3;
    public const int LoginMode = 1;

    private Action<PublisherUser, int>? loginSucceeded;
    private Action<int, string, int>? loginFailed;
    private (int Code, string Message)? lastFailure;

    public event Action<PublisherUser, int>? LoginSucceeded
    {
        add
        {
            if (value == null) return;
            loginSucceeded += value;
            if (User is { } user) value(user, LoginMode);
        }
        remove => loginSucceeded -= value;
    }

    public event Action<int, string, int>? LoginFailed
    {
        add
        {
            if (value == null) return;
            loginFailed += value;
            if (User == null && lastFailure is var (code, message)) value(code, message, LoginMode);
        }
        remove => loginFailed -= value;
    }

    public PublisherUser? User { get; private set; }

    /// <summary>The start-up login: as the profile says, unless the player signed out last time.</summary>
    public void LogIn()
    {
        if (sdk.State.SignedOut)
        {
            Log.Info("Publisher: signed out, waiting for a sign-in");
            return;
        }
        PublisherLoginType type;
        try
        {
            type = ProfileLoginType();
        }
        catch (Exception e) when (DesktopProfile.IsReadFailure(e))
        {
            Fail(-1, $"the profile cannot be read: {e.Message}");
            return;
        }
        SignIn(type);
    }

    /// <summary>Guests, phones and other apps' accounts are offered; Apple's sign-in is not, on this platform.</summary>
    public void Login(PublisherLoginType type, Action<PublisherUser> onSuccess, Action<int, string> onFailure) => sdk.Post(() =>
    {
        if (type is not (PublisherLoginType.Guest or PublisherLoginType.Phone or PublisherLoginType.ThirdApp))
        {
            onFailure(NotOffered, Fail(NotOffered, $"signing in with login type {(int)type} is not offered here"));
            return;
        }
        try
        {
            DesktopProfile.Set(DesktopProfile.Account, "login_type", (int)type);
        }
        catch (Exception e) when (DesktopProfile.IsReadFailure(e))
        {
            onFailure(-1, Fail(-1, $"the profile cannot be used: {e.Message}"));
            return;
        }
        var state = sdk.State;
        state.SignedOut = false;
        state.EnsureInstallId();
        state.Save();
        onSuccess(SignIn(type));
    });

    public void Logout(Action onDone) => sdk.Post(() =>
    {
        User = null;
        lastFailure = null;
        sdk.State.SignedOut = true;
        sdk.State.Save();
        Log.Info("Publisher: signed out");
        onDone();
    });

    public void QueryAccountInfo(Action<IReadOnlyDictionary<string, object?>> onSuccess, Action<int, string> onFailure) =>
        Answer(() => DesktopProfile.Section(DesktopProfile.Account), onSuccess, onFailure);

    /// <summary>Closing forgets the personal information and the verification; the next start logs in as a new guest.</summary>
    public void CloseAccount(Action<string> onSuccess, Action<int, string> onFailure) => Answer(() =>
    {
        foreach (var key in DesktopProfile.Section(DesktopProfile.Account).Keys)
            if (key != "login_type") DesktopProfile.Set(DesktopProfile.Account, key, "");
        DesktopProfile.Set(DesktopProfile.Account, "login_type", (int)PublisherLoginType.Guest);
        DesktopPlayTime.End(sdk);
        sdk.State.RealName = "";
        sdk.State.InstallId = "";
        sdk.State.SignedOut = false;
        sdk.State.Save();
        User = null;
        return "the account is closed";
    }, onSuccess, onFailure);

    public void Unbind(Action<PublisherUser> onSuccess, Action<int, string> onFailure) => sdk.Post(() =>
    {
        if (User == null || User.LoginType != PublisherLoginType.ThirdApp)
        {
            onFailure(NothingToUnbind, "no other app's account is bound");
            return;
        }
        try
        {
            DesktopProfile.Set(DesktopProfile.Account, "login_type", (int)PublisherLoginType.Guest);
            DesktopProfile.Set(DesktopProfile.Account, "third_party_nickname", "");
        }
        catch (Exception e) when (DesktopProfile.IsReadFailure(e))
        {
            onFailure(-1, e.Message);
            return;
        }
        User = User with { LoginType = PublisherLoginType.Guest };
        onSuccess(User);
    });

    private PublisherUser SignIn(PublisherLoginType type)
    {
        var user = new PublisherUser(sdk.State.InstallId, type);
        User = user;
        lastFailure = null;
        Log.Info($"Publisher: logged in as {type}");
        loginSucceeded?.Invoke(user, LoginMode);
        return user;
    }

    // A failed sign-in leaves whoever was signed in signed in.
    private string Fail(int code, string message)
    {
        if (User == null) lastFailure = (code, message);
        Log.Info($"Publisher: login failed, {message}");
        loginFailed?.Invoke(code, message, LoginMode);
        return message;
    }

    private static PublisherLoginType ProfileLoginType()
    {
        var account = DesktopProfile.Section(DesktopProfile.Account);
        return account.GetValueOrDefault("login_type") is long n && Enum.IsDefined((PublisherLoginType)n)
            ? (PublisherLoginType)n
            : PublisherLoginType.Guest;
    }

    private void Answer<T>(Func<T> work, Action<T> onSuccess, Action<int, string> onFailure) => sdk.Post(() =>
    {
        T result;
        try
        {
            result = work();
        }
        catch (Exception e) when (DesktopProfile.IsReadFailure(e))
        {
            onFailure(-1, $"the profile cannot be used: {e.Message}");
            return;
        }
        onSuccess(result);
    });
}
