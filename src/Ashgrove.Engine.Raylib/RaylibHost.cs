using System.Diagnostics;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Audio;
using Ashgrove.Engine.Raylib.Audio;
using Ashgrove.Engine.Raylib.Platform;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Raylib;

/// <summary>
/// Runs the engine in a window: plugs the backend into the current engine world as its renderer,
/// input, screen capture, clipboard, font metrics, link opener and (when a sound device exists)
/// audio, then runs frames on real time until the window closes or the game quits. Closing the
/// window quits the application, so behaviours hear it and preferences are saved.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibAudioBackend? audio;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrame;
    private bool disposed;

    public RaylibHost(RaylibWindowOptions? options = null)
    {
        Backend = new RaylibBackend(options);
        audio = RaylibAudioBackend.TryOpen();
        // The window opens into the world the program already set up (folders, platform).
        World = EngineWorld.Current;
        World.Use(new EngineServices
        {
            Backend = Backend,
            ScreenCapture = Backend,
            Clipboard = new RaylibClipboard(),
            Fonts = Backend.FontMetrics,
            Audio = audio,
        });
        Application.OpenUrlHandler ??= UrlOpener.Open;
        var font = Font.GetDefault();
        font.atlas = Backend.Atlas.Texture;
    }

    public EngineWorld World { get; }

    public RaylibBackend Backend { get; }

    /// <summary>Whether sound goes to a device; without one the engine plays silently.</summary>
    public bool HasAudioDevice => audio != null;

    /// <summary>
    /// Runs up to <paramref name="frames"/> frames, fewer when the game quits or the window is
    /// closed. Frames take real time unless <paramref name="fixedDeltaSeconds"/> is given.
    /// </summary>
    public void RunFrames(int frames, double? fixedDeltaSeconds = null)
    {
        lastFrame = clock.Elapsed.TotalSeconds;
        for (int i = 0; i < frames && !Application.quitRequested; i++) Step(fixedDeltaSeconds);
    }

    /// <summary>Runs until the window closes or the game quits; returns the exit code.</summary>
    public int Run()
    {
        lastFrame = clock.Elapsed.TotalSeconds;
        while (!Application.quitRequested) Step(null);
        return Application.quitExitCode;
    }

    private void Step(double? fixedDelta)
    {
        double now = clock.Elapsed.TotalSeconds;
        EngineLoop.RunFrame(fixedDelta ?? now - lastFrame);
        lastFrame = now;
        if (Backend.CloseRequested) Application.Quit();
    }

    /// <summary>Writes what is on screen now as a PNG file (replacing it atomically).</summary>
    public void WriteScreenshot(string path)
    {
        var shot = Backend.ReadScreen() ?? throw new InvalidOperationException("nothing was drawn yet");
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.WriteAllBytes(full, PngCodec.Encode(shot));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (ReferenceEquals(EngineLoop.Backend, Backend)) EngineLoop.Backend = null;
        if (ReferenceEquals(ScreenCapture.backend, Backend)) ScreenCapture.backend = null;
        if (Clipboard.backend is RaylibClipboard) Clipboard.backend = null;
        if (ReferenceEquals(Font.defaultMetrics, Backend.FontMetrics)) Font.defaultMetrics = HeadlessFontMetrics.Instance;
        var font = Font.GetDefault();
        if (ReferenceEquals(font.atlas, Backend.Atlas.Texture)) font.atlas = null;
        if (audio != null)
        {
            if (ReferenceEquals(AudioSystem.backend, audio)) AudioSystem.backend = null;
            audio.Dispose();
        }
        Backend.Dispose();
    }
}
