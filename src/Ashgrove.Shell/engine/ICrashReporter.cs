namespace Ashgrove.Shell.Engine;

/// <summary>The crash-reporting service. Called on the main thread.</summary>
public interface ICrashReporter
{
    void SetDebugMode(bool debug);

    /// <summary>Starts the service for the application id.</summary>
    void Init(string appId);

    /// <summary>From now on errors that nothing caught are reported.</summary>
    void EnableUncaughtErrorHandler();

    /// <summary>The user id that reports carry.</summary>
    void SetUserId(string userId);
}
