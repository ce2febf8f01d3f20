using Ashgrove.Engine;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Publisher;

/// <summary>
/// The account service on the desktop: the player is logged in when the SDK starts, as the
/// profile's "login_type" says (1 guest unless edited); answers come from the profile.
/// </summary>
public sealed class DesktopAccount(DesktopPublisherSdk sdk) : IPublisherAccount
{
    public const int NothingToUnbind = 2;
    public const int LoginMode = 1;

    public event Action<PublisherUser, int>? LoginSucceeded;

    public event Action<int, string, int>? LoginFailed;

    public PublisherUser? User { get; private set; }

    /// <summary>Logs the player in as the profile says and tells the login handlers.</summary>
    public void LogIn()
    {
        try
        {
            User = new PublisherUser(sdk.State.InstallId, LoginType());
        }
        catch (Exception e) when (DesktopProfile.IsReadFailure(e))
        {
            User = null;
            LoginFailed?.Invoke(-1, $"the profile cannot be read: {e.Message}", LoginMode);
            return;
        }
        Log.Info($"Publisher: logged in as {User.LoginType}");
        LoginSucceeded?.Invoke(User, LoginMode);
    }

    public void QueryAccountInfo(Action<IReadOnlyDictionary<string, object?>> onSuccess, Action<int, string> onFailure) =>
        Answer(() => DesktopProfile.Section(DesktopProfile.Account), onSuccess, onFailure);

    /// <summary>Closing forgets the personal information and the verification; the next start logs in as a new guest.</summary>
    public void CloseAccount(Action<string> onSuccess, Action<int, string> onFailure) => Answer(() =>
    {
        foreach (var key in DesktopProfile.Section(DesktopProfile.Account).Keys)
            if (key != "login_type") DesktopProfile.Set(DesktopProfile.Account, key, "");
        DesktopProfile.Set(DesktopProfile.Account, "login_type", (int)PublisherLoginType.Guest);
        sdk.State.RealName = "";
        sdk.State.InstallId = "";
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

    private PublisherLoginType LoginType()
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
