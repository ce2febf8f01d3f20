using System.Diagnostics;
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Desktop;

/// <summary>Sets up the host around the shell: folders, log, platform, then runs the frame loop.</summary>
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
        EngineLoop.Reset();
        ShellReset.Register();
        var content = options.ContentDir ?? DefaultContentDir;
        Application.streamingAssetsPath = Path.Combine(content, "StreamingAssets");
        Application.builtinResourcesPath = Path.Combine(content, "Resources");
        if (options.DataDir != null) Application.persistentDataPath = options.DataDir;
        Directory.CreateDirectory(Application.persistentDataPath);
        Log.OpenFile(options.LogFile ?? Path.Combine(Application.persistentDataPath, "log.txt"));
        if (options.Android) Application.platform = RuntimePlatform.Android;
        if (options.Gateway != null) GameConfig.Gateway = options.Gateway;
        DesktopBoot.Start(options);

        // The headless loop: a fixed 60 fps clock with --frames, real time otherwise.
        if (options.Frames is int frames)
        {
            for (int i = 0; i < frames && !Application.quitRequested; i++) EngineLoop.RunFrame(1.0 / 60);
            return Application.quitRequested ? Application.quitExitCode : 0;
        }
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!Application.quitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            EngineLoop.RunFrame(now - last);
            last = now;
            int fps = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
            var wait = TimeSpan.FromSeconds(1.0 / fps - (clock.Elapsed.TotalSeconds - now));
            // Frame pacing of the headless host: the only place where the main thread sleeps.
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        return Application.quitExitCode;
    }
}
