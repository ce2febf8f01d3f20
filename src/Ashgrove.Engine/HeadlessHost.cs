namespace Ashgrove.Engine;

/// <summary>
/// Runs the engine without a window on a manual clock: <see cref="Step"/> feeds a fixed time
/// per frame. Creating a host begins a fresh engine world from the services it is given
/// (none: headless drawing, silent audio, an in-memory clipboard); tests make one per test.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool ownsDataFolder;

    public HeadlessHost(string? dataFolder = null, bool logToConsole = false, EngineServices? services = null)
    {
        World = EngineWorld.Begin(services);
        Log.Reset();
        Log.ToConsole = logToConsole;
        ownsDataFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "ashgrove-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.persistentDataPath = DataFolder;
    }

    public EngineWorld World { get; }

    public string DataFolder { get; }

    public int FrameCount => Time.frameCount;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void Step(int frames = 1, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) EngineLoop.RunFrame(deltaSeconds);
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds; false when it did not within
    /// <paramref name="maxFrames"/> frames. Work on other threads (file reads, transfers) needs
    /// wall-clock time too, so past that count the host keeps stepping, with short pauses, for up
    /// to <paramref name="wallSeconds"/> seconds before it gives up.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float deltaSeconds = 1f / 60f, double wallSeconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; ; i++)
        {
            if (condition()) return true;
            if (i >= maxFrames)
            {
                if (clock.Elapsed.TotalSeconds > wallSeconds) return false;
                FramePacing.Wait(TimeSpan.FromMilliseconds(1));
            }
            EngineLoop.RunFrame(deltaSeconds);
        }
    }

    public void Dispose()
    {
        Log.CloseFile();
        // Nothing of this host's world may reach the next one.
        EngineWorld.Begin();
        if (!ownsDataFolder) return;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
