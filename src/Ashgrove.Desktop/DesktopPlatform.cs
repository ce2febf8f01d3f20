using Ashgrove.Desktop.Platform;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop;

/// <summary>
/// Installs the desktop stand-ins of the phone's facilities: the device plugin (answering when
/// the program simulates Android), local notifications as in-window toasts, the gallery folder
/// and permission prompts. Call after the engine's reset and before the first scene loads.
/// </summary>
public static class DesktopPlatform
{
    public static void Install(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var permissions = new DesktopPermissions();
        PlatformServices.Plugin = new DesktopPlugin { Permissions = permissions };
        PlatformServices.Notifications = new DesktopNotifications();
        PlatformServices.Gallery = new DesktopGallery();
        PlatformServices.Permissions = permissions;
        Ashgrove.Engine.Application.systemLanguage = DesktopDeviceFacts.SystemLanguage();
    }
}
