using Ashgrove.Shell.Platform;

namespace Ashgrove.Shell.Privacy;

/// <summary>The personal-information collection settings: a way to the app's page in the system settings.</summary>
public sealed class PIPPermissionPage : PIPPage
{
    public void ShowSettings() => NativeExtension.TryCall("ShowSettings", null);

    public override Action? FindAction(string name) => name == nameof(ShowSettings) ? ShowSettings : base.FindAction(name);
}
