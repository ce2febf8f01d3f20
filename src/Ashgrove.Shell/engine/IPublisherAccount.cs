namespace Ashgrove.Shell.Engine;

/// <summary>
/// The SDK's account service. The global login handlers collect any number of listeners and may
/// be raised off the main thread; so may the answers of the operations.
/// </summary>
public interface IPublisherAccount
{
    /// <summary>A login succeeded: the user and the login mode.</summary>
    event Action<PublisherUser, int>? LoginSucceeded;

    /// <summary>A login failed: code, message and login mode.</summary>
    event Action<int, string, int>? LoginFailed;

    /// <summary>The account's personal information, key to value (texts and 64-bit integers).</summary>
    void QueryAccountInfo(Action<IReadOnlyDictionary<string, object?>> onSuccess, Action<int, string> onFailure);

    /// <summary>Closes the account; success carries a message.</summary>
    void CloseAccount(Action<string> onSuccess, Action<int, string> onFailure);

    /// <summary>Revokes the binding to another app's account; success carries the user as it is afterwards.</summary>
    void Unbind(Action<PublisherUser> onSuccess, Action<int, string> onFailure);
}
