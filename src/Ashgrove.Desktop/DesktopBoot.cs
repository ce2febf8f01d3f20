using Ashgrove.Engine;

namespace Ashgrove.Desktop;

/// <summary>Loads the first scene once the host is set up (folders, log, platform, window or not).</summary>
internal static class DesktopBoot
{
    public static void Start(DesktopOptions options)
    {
        if (options.Scene != null && !SceneManager.LoadScene(options.Scene))
            Log.Error($"Ashgrove.Desktop: no scene named '{options.Scene}' in the built-in content");
    }
}
