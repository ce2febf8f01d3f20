using Ashgrove.Engine;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Platform;

/// <summary>
/// Run-time permissions on the desktop: a request asks the user in an in-window dialog; the
/// answer holds until the program ends.
/// </summary>
public sealed class DesktopPermissions : IPermissionService
{
    private readonly HashSet<string> granted = new();

    public bool HasUserAuthorizedPermission(string permission) => granted.Contains(permission);

    public void RequestUserPermission(string permission)
    {
        if (granted.Contains(permission)) return;
        DesktopAlertDialog.Show("Permission", $"Allow {Application.productName} to use {ShortName(permission)}?", "Allow", "Deny",
            () =>
            {
                granted.Add(permission);
                Log.Info($"Permission granted: {permission}");
            },
            () => Log.Info($"Permission denied: {permission}"));
    }

    private static string ShortName(string permission)
    {
        int dot = permission.LastIndexOf('.');
        return dot >= 0 ? permission[(dot + 1)..] : permission;
    }
}
