using System.Diagnostics;

namespace Ashgrove.Engine.Raylib.Platform;

/// <summary>
/// Hands web and mail links to the desktop's opener. The URL goes as one argument, never
/// through a shell, and other schemes (files, programs) are refused with a logged warning.
/// </summary>
internal static class UrlOpener
{
    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);

    public static void Open(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"OpenURL: refused '{url}': only http, https and mailto links open");
            return;
        }
        var start = new ProcessStartInfo { UseShellExecute = OperatingSystem.IsWindows() };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = url;
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            start.ArgumentList.Add(url);
        }
        try
        {
            using var p = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"OpenURL: could not open '{url}': {e.Message}");
        }
    }
}
