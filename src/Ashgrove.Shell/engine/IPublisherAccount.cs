namespace Ashgrove.Shell.Engine;

/// <summary>
/// The SDK's account service. The global login handlers collect any number of listeners and may
/// be raised off the main thread; so may the answers of the operations. An SDK may tell a handler
/// added after a login about the current login at once.
/// </summary>
public interface IPublisherAccount
{
    /// <summary>A login succeeded: the user and the login mode.</summary>
    event Action<PublisherUser, int>? LoginSucceeded;

    /// <summary>A login failed: code, message and login mode.</summary>
    event Action<int, string, int>? LoginFailed;

    /// <summary>The signed-in user, or null when nobody is signed in.</summary>
    PublisherUser? User { get; }

    /// <summary>Signs in with that kind of account; the outcome also reaches the global login handlers.</summary>
    void Login(PublisherLoginType type, Action<PublisherUser> onSuccess, Action<int, string> onFailure);

    /// <summary>Signs out; the global login handlers hear nothing of it.</summary>
    void Logout(Action onDone);

    /// <summary>The account's personal information, key to value (texts and 64-bit integers).</summary>
    void QueryAccountInfo(Action<IReadOnlyDictionary<string, object?>> onSuccess, Action<int, string> onFailure);

    /// <summary>Closes the account; success carries a message.</summary>
    void CloseAccount(Action<string> onSuccess, Action<int, string> onFailure);

    /// <summary>Revokes the binding to another app's account; success carries the user as it is afterwards.</summary>
    void Unbind(Action<PublisherUser> onSuccess, Action<int, string> onFailure);
}
