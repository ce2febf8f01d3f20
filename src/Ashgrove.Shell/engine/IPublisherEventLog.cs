namespace Ashgrove.Shell.Engine;

/// <summary>The SDK's event log and A/B configuration. Called on the main thread.</summary>
public interface IPublisherEventLog
{
    /// <summary>Sends the events still waiting to go out.</summary>
    void Flush();

    /// <summary>The user id that the events sent from now on carry.</summary>
    void SetUserUniqueId(string userId);

    /// <summary>Sends a named event with its parameters as the text of a JSON object.</summary>
    void Send(string name, string json);

    /// <summary>The A/B configuration value of <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    string GetAbConfig(string key, string defaultValue);
}
