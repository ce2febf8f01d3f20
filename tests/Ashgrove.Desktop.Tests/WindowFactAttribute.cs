using System.Runtime.InteropServices;

namespace Ashgrove.Desktop.Tests;

/// <summary>A test that runs the program in a window: skipped, with the reason, only when no display can be opened here.</summary>
public sealed partial class WindowFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> MissingDisplay = new(Probe);

    public WindowFactAttribute()
    {
        if (MissingDisplay.Value is { } reason) Skip = reason;
    }

    // On Linux: whether the X display named by DISPLAY accepts a connection. Elsewhere a window can always be tried.
    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no X display (DISPLAY is not set); run the tests through ./test.sh, which starts Xvfb";
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"the X display '{display}' cannot be opened";
            _ = XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11.so.6 is not installed";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
