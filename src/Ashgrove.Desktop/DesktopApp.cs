/*
 * Run turns parsed options into engine settings and an exit code: 2 for a screenshot without a
 * frame count, 1 when no window opens or the picture can't be written, otherwise what the frame
 * loop yields. Paths, log, platform and gateway are set before either loop starts, because
 * DesktopBoot.Start loads the first scene against them. RunWindow leaves timing to RaylibHost,
 * while RunHeadless steps EngineLoop itself.
 */
using System.Diagnostics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Raylib;
using Ashgrove.Engine.Rendering;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Desktop;

/// <summary>
/// Sets up the host around the shell: folders, log, platform, the window (unless --headless),
/// then runs the frame loop.
/// </summary>
public sealed class DesktopApp
{
    private readonly DesktopOptions options;

    public DesktopApp(DesktopOptions options)
    {
        this.options = options;
    }

    /// <summary>Built-in content shipped beside the program: "StreamingAssets" and "Resources".</summary>
    public static string DefaultContentDir => Path.Combine(AppContext.BaseDirectory, "Content");

    public int Run()
    {
        if (options.Screenshot != null && options.Frames == null)
        {
            Console.Error.WriteLine("Ashgrove.Desktop: --screenshot needs --frames N (the picture is taken after the last frame)");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        // The engine reset precedes the settings below and the services that DesktopBoot.Start
        // installs, which must be put in after it.
        EngineLoop.Reset();
        ShellReset.Register();
        var content = options.ContentDir ?? DefaultContentDir;
        Application.streamingAssetsPath = Path.Combine(content, "StreamingAssets");
        Application.builtinResourcesPath = Path.Combine(content, "Resources");
        if (options.DataDir != null) Application.persistentDataPath = options.DataDir;
        // The default log file lies in this folder, so the folder has to exist before the log is
        // opened.
        Directory.CreateDirectory(Application.persistentDataPath);
        Log.OpenFile(options.LogFile ?? Path.Combine(Application.persistentDataPath, "log.txt"));
        if (options.Android) Application.platform = RuntimePlatform.Android;
        // A gateway given here stays in force, since DesktopBoot.Start starts the local update
        // service only when the option is null.
        if (options.Gateway != null) GameConfig.Gateway = options.Gateway;
        return options.Headless ? RunHeadless() : RunWindow();
    }

    /// <summary>The window: real time until the window closes or the game quits, or exactly --frames frames.</summary>
    private int RunWindow()
    {
        RaylibHost host;
        try
        {
            host = new RaylibHost();
        }
        catch (WindowUnavailableException e)
        {
            Log.Error($"Ashgrove.Desktop: {e.Message}; use --headless to run without a window");
            return 1;
        }
        using (host)
        {
            DesktopBoot.Start(options);
            if (options.Frames is not int frames) return host.Run();
            host.RunFrames(frames);
            // A game that quit during the frames keeps its own exit code; a failed screenshot then
            // replaces it with 1.
            int code = Application.quitRequested ? Application.quitExitCode : 0;
            if (options.Screenshot != null && !WriteScreenshot(() => host.WriteScreenshot(options.Screenshot))) code = 1;
            // Ending after the last frame is a quit like closing the window: behaviours hear it, preferences are saved.
            Application.Quit(code);
            return code;
        }
    }

    private int RunHeadless()
    {
        DesktopBoot.Start(options);

        // The headless loop: a fixed 60 fps clock with --frames, real time otherwise.
        if (options.Frames is int frames)
        {
            // Each frame advances 1/60 s however long it takes, so 120 frames are two seconds of
            // game time; a quit ends the run early.
            for (int i = 0; i < frames && !Application.quitRequested; i++) EngineLoop.RunFrame(1.0 / 60);
            int code = Application.quitRequested ? Application.quitExitCode : 0;
            // Capture and encoding run inside the delegate, so their listed exceptions also become
            // exit code 1.
            if (options.Screenshot is { } path && !WriteScreenshot(() => AtomicFile.WriteAllBytes(Path.GetFullPath(path), PngCodec.Encode(ScreenCapture.CaptureScreenshotAsTexture())))) code = 1;
            return code;
        }
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!Application.quitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            // The step runs from the start of one frame to the start of the next, so it includes
            // the wait.
            EngineLoop.RunFrame(now - last);
            last = now;
            int fps = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
            // Only the rest of the frame's share is waited: at 60 fps, 5 ms of work leaves about
            // 11.7 ms.
            var wait = TimeSpan.FromSeconds(1.0 / fps - (clock.Elapsed.TotalSeconds - now));
            FramePacing.Wait(wait);
        }
        return Application.quitExitCode;
    }

    private bool WriteScreenshot(Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Ashgrove.Desktop: the screenshot could not be written to {options.Screenshot}: {e.Message}");
            return false;
        }
    }
}
