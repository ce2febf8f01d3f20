using System.Numerics;
using Ashgrove.Desktop.Platform;
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Desktop.Tests;

/// <summary>A headless engine simulating Android with the desktop stand-ins installed, in a data folder that may outlive it.</summary>
internal sealed class StandInWorld : IDisposable
{
    public StandInWorld(string? dataFolder = null)
    {
        ShellReset.Register();
        Host = new HeadlessHost(dataFolder);
        Screen.width = 1280;
        Screen.height = 720;
        Application.platform = RuntimePlatform.Android;
        DesktopPlatform.Install(new DesktopOptions());
        Plugin = (DesktopPlugin)PlatformServices.Plugin!;
        Plugin.Restart = () => Restarts++;
    }

    public HeadlessHost Host { get; }

    public DesktopPlugin Plugin { get; }

    public int Restarts { get; private set; }

    public string Data => Host.DataFolder;

    /// <summary>Presses and releases the mouse at a screen point (pixels, origin bottom-left), one frame each.</summary>
    public void Click(Vector2 at)
    {
        Input.SetMousePosition(at);
        Input.SetMouseButtonState(0, true);
        Host.Step();
        Input.SetMouseButtonState(0, false);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
