namespace Ashgrove.Desktop.Tests;

/// <summary>A test that needs a virtual X screen of its own and a real pointer and keyboard; skipped where they are missing.</summary>
internal sealed class RealPointerFactAttribute : FactAttribute
{
    public RealPointerFactAttribute()
    {
        if (!File.Exists("/usr/bin/Xvfb")) Skip = "Xvfb is not installed (Debian package xvfb)";
        else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed (Debian package xdotool)";
    }
}
