/*
 * Records each crash reporter call as its method name and argument in one ordered list, so tests
 * can compare the whole start sequence at once.
 */
using Ashgrove.Shell.Engine;

namespace Ashgrove.Shell.Tests.Publisher;

internal sealed class RecordingCrashReporter : ICrashReporter
{
    public List<string> Calls { get; } = new();

    public void SetDebugMode(bool debug) => Calls.Add($"SetDebugMode {debug}");

    public void Init(string appId) => Calls.Add($"Init {appId}");

    public void EnableUncaughtErrorHandler() => Calls.Add("EnableUncaughtErrorHandler");

    public void SetUserId(string userId) => Calls.Add($"SetUserId {userId}");
}
