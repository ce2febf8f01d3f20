using Ashgrove.Engine;

namespace Ashgrove.Shell.Engine;

/// <summary>
/// The publisher SDK and the crash reporter, installed by the host at start-up (the desktop its
/// stand-ins, tests their fakes). Either may be missing; the shell then logs and goes on.
/// Cleared by the engine's reset.
/// </summary>
public static class PublisherServices
{
    static PublisherServices()
    {
        EngineLoop.RegisterReset(Reset);
    }

    public static IPublisherSdk? Sdk { get; set; }

    public static ICrashReporter? CrashReporter { get; set; }

    public static void Reset()
    {
        Sdk = null;
        CrashReporter = null;
    }
}
