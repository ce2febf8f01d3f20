using Ashgrove.Engine;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// A scene of the built-in content that the desktop build made beside the program, opened in this
/// process on a headless host with a 1280 × 720 screen (canvas scale 1), once its script has logged
/// the line that says it is ready.
/// </summary>
internal abstract class BuiltSceneWorld : IDisposable
{
    /// <param name="dataFolder">the data folder; a fresh one when null</param>
    protected BuiltSceneWorld(string? dataFolder, string scene, string ready, int maxFrames)
    {
        ShellReset.Register();
        Host = dataFolder == null ? new HeadlessHost() : new HeadlessHost(dataFolder);
        var content = Path.Combine(Path.GetDirectoryName(DesktopProcess.ProgramDll)!, "Content");
        Application.streamingAssetsPath = Path.Combine(content, "StreamingAssets");
        Application.builtinResourcesPath = Path.Combine(content, "Resources");
        Screen.width = 1280;
        Screen.height = 720;
        Log.Memory.Clear();
        if (!SceneManager.LoadScene(scene)) throw new InvalidOperationException($"no scene {scene} in {content}");
        if (!Host.StepUntil(() => LogLines.Any(l => l.StartsWith(ready, StringComparison.Ordinal)), maxFrames))
            throw new InvalidOperationException($"no '{ready}' line:\n" + string.Join("\n", LogLines));
        // Lists and layouts measure themselves over the next frames.
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public IReadOnlyList<string> LogLines => Log.Memory.Entries.Select(e => e.Message).ToList();

    public IEnumerable<string> Errors => Log.Memory.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose() => Host.Dispose();
}
