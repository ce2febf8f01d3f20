using System.Numerics;
using Ashgrove.Desktop.Publisher;
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Desktop.Tests;

/// <summary>A headless desktop-sized engine with the desktop publisher stand-ins installed.</summary>
internal sealed class PublisherStandInWorld : IDisposable
{
    /// <summary>
    /// Half of the 1280 x 720 screen set below; change both together or clicks miss.
    /// </summary>
    public static readonly Vector2 Centre = new(640, 360);

    public PublisherStandInWorld(string? dataFolder = null, DesktopOptions? options = null)
    {
        ShellReset.Register();
        Host = new HeadlessHost(dataFolder);
        Screen.width = 1280;
        Screen.height = 720;
        DesktopPublisher.Install(options ?? new DesktopOptions());
        Sdk = (DesktopPublisherSdk)PublisherServices.Sdk!;
        Crash = (DesktopCrashReporter)PublisherServices.CrashReporter!;
    }

    public HeadlessHost Host { get; }

    public DesktopPublisherSdk Sdk { get; }

    public DesktopCrashReporter Crash { get; }

    public string Data => Host.DataFolder;

    public string PublisherFile(string name) => Path.Combine(Data, PublisherFiles.Folder, name);

    public void WritePublisherFile(string name, string text)
    {
        Directory.CreateDirectory(Path.Combine(Data, PublisherFiles.Folder));
        File.WriteAllText(PublisherFile(name), text);
    }

    /// <summary>Presses and releases the mouse at a point given from the screen's centre (canvas units match pixels here).</summary>
    public void Click(Vector2 fromCentre)
    {
        Input.SetMousePosition(Centre + fromCentre);
        Input.SetMouseButtonState(0, true);
        // Press and release each get their own frame, so the engine sees the button down before it
        // goes up.
        Host.Step();
        Input.SetMouseButtonState(0, false);
        Host.Step();
    }

    public void Dispose()
    {
        Crash.Dispose();
        Host.Dispose();
    }
}
