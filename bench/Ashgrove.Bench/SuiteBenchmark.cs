using Ashgrove.Engine;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Bench;

/// <summary>
/// Every benchmark in one run, printed as one table: our figure, the reference measured in the
/// same run, the ratio and the goal; then managed bytes allocated per steady frame of the battle,
/// the widget gallery and a code-built UI. <c>dotnet run -c Release -- suite [--reps 5]</c>
/// (build src/Ashgrove.Desktop in Release first for the start-up and gallery rows).
/// </summary>
public static class SuiteBenchmark
{
    private const int SteadyFrames = 300;
    private const int WarmupFrames = 120;

    public static int Run(BenchArgs args)
    {
        int reps = args.Int("reps", 5);
        var rows = new List<SuiteRow>();
        void Add(string what, Func<IEnumerable<SuiteRow>> rowsOf)
        {
            Console.Error.WriteLine("suite: " + what);
            try
            {
                rows.AddRange(rowsOf());
            }
            catch (Exception e) when (e is InvalidOperationException or IOException)
            {
                rows.Add(SuiteRow.Missing(what, e.Message.Split('\n')[0]));
            }
        }
        Add("checksum", () => ChecksumBenchmark.Rows(256, reps));
        Add("lua-calls", LuaCallsBenchmark.Rows);
        Add("update", () => UpdateBenchmark.Rows(Math.Max(2, reps / 2)));
        Add("signed-update", () => SignedUpdateBenchmark.Rows(Math.Max(2, reps / 2)));
        Add("start-up", () => StartupBenchmark.Rows(reps + 2));
        Add("battle", () => [SuiteRow.Figure("bytes/steady frame: battle (script ticks)", Bytes(BattleFrame()))]);
        Add("gallery", () => [GalleryFrame() is double g
            ? SuiteRow.Figure("bytes/steady frame: widget gallery", Bytes(g))
            : SuiteRow.Missing("bytes/steady frame: widget gallery", "no Release build of src/Ashgrove.Desktop")]);
        Add("ui", () => [SuiteRow.Figure("bytes/steady frame: 500 images + 200 texts", Bytes(FrameCostBenchmark.Measure(FrameCostBenchmark.BuildUi, false, SteadyFrames, WarmupFrames)!.Value.Bytes))]);
        Console.WriteLine();
        SuiteRow.Print(rows);
        return 0;
    }

    private static string Bytes(double b) => SuiteRow.F($"{b:0.0} B");

    private static double BattleFrame()
    {
        using var world = new BattleWorld(scriptTicks: true);
        return BytesPerFrame(world.Host);
    }

    // The gallery scene from the built-in content of the desktop build, once its script is up.
    private static double? GalleryFrame()
    {
        var desktop = StartupBenchmark.DesktopProgram();
        if (desktop == null) return null;
        var content = Path.Combine(Path.GetDirectoryName(desktop)!, "Content");
        using var host = new HeadlessHost(logToConsole: false);
        ShellReset.Register();
        Application.streamingAssetsPath = Path.Combine(content, "StreamingAssets");
        Application.builtinResourcesPath = Path.Combine(content, "Resources");
        Screen.width = 1280;
        Screen.height = 720;
        if (!SceneManager.LoadScene("WidgetGallery")) throw new InvalidOperationException("no WidgetGallery scene in " + content);
        if (!host.StepUntil(() => Log.Memory.Messages.Contains("gallery: ready"), maxFrames: 60))
            throw new InvalidOperationException("the gallery script did not start");
        return BytesPerFrame(host);
    }

    private static double BytesPerFrame(HeadlessHost host)
    {
        host.Step(WarmupFrames, 1f / 60);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(SteadyFrames, 1f / 60);
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / SteadyFrames;
    }
}
