using Ashgrove.Desktop.Publisher;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop;

/// <summary>
/// Installs the desktop stand-ins of the publisher's SDK and of crash reporting. Call after the
/// engine's reset and before the first scene loads (the boot starts both).
/// </summary>
public static class DesktopPublisher
{
    private static DesktopCrashReporter? installedReporter;

    public static void Install(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // A reporter of an earlier install stops listening, so that one error makes one report.
        installedReporter?.Dispose();
        installedReporter = new DesktopCrashReporter();
        PublisherServices.Sdk = new DesktopPublisherSdk(options.PlayTimeSeconds ?? Publisher.DesktopRealName.MinorPlayTime);
        PublisherServices.CrashReporter = installedReporter;
    }
}
