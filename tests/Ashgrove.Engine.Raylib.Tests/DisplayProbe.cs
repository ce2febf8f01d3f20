using System.Runtime.InteropServices;

namespace Ashgrove.Engine.Raylib.Tests;

/// <summary>Whether a window can be opened here: on Linux, whether the X display named by DISPLAY accepts a connection.</summary>
internal static unsafe class DisplayProbe
{
    private static readonly Lazy<string?> Reason = new(Probe);

    /// <summary>Null when a display is there; otherwise why not.</summary>
    public static string? MissingReason => Reason.Value;

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no X display (DISPLAY is not set); run the tests through ./test.sh, which starts Xvfb";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "libX11.so.6 is not installed";
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var d = open(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"the X display '{display}' cannot be opened";
            close(d);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
