using Ashgrove.Engine;

namespace Ashgrove.Shell.Engine;

/// <summary>
/// The platform facilities the engine does not provide, installed by the host at start-up
/// (the desktop installs its stand-ins, tests their fakes). Any of them may be missing; the
/// shell then answers as the facility's users describe. Cleared by the engine's reset.
/// </summary>
public static class PlatformServices
{
    static PlatformServices()
    {
        EngineLoop.RegisterReset(Reset);
    }

    public static INativePlugin? Plugin { get; set; }

    public static ILocalNotificationService? Notifications { get; set; }

    public static IGalleryService? Gallery { get; set; }

    public static IPermissionService? Permissions { get; set; }

    public static void Reset()
    {
        Plugin = null;
        Notifications = null;
        Gallery = null;
        Permissions = null;
    }
}
