using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The widget gallery scene opened in this process on a headless host, from the built-in content
/// that the desktop build made beside the program, on a 1280 × 720 screen (canvas scale 1).
/// </summary>
internal sealed class GalleryWorld : IDisposable
{
    public const string SceneName = "WidgetGallery";

    public GalleryWorld()
    {
        Host = new HeadlessHost();
        ShellReset.Register();
        var content = Path.Combine(Path.GetDirectoryName(DesktopProcess.ProgramDll)!, "Content");
        Application.streamingAssetsPath = Path.Combine(content, "StreamingAssets");
        Application.builtinResourcesPath = Path.Combine(content, "Resources");
        Screen.width = 1280;
        Screen.height = 720;
        Log.Memory.Clear();
        if (!SceneManager.LoadScene(SceneName)) throw new InvalidOperationException($"no scene {SceneName} in {content}");
        // The script starts with the scene; the lists measure their cards over the next frames.
        if (!Host.StepUntil(() => LogLines.Contains("gallery: ready"), maxFrames: 30)) throw new InvalidOperationException("the gallery script did not start:\n" + string.Join("\n", LogLines));
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public IReadOnlyList<string> LogLines => Log.Memory.Entries.Select(e => e.Message).ToList();

    public IEnumerable<string> Errors => Log.Memory.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public static Transform Find(string path) =>
        GameObject.Find("UI")?.transform.Find(path) ?? throw new InvalidOperationException("no object at UI/" + path);

    public static T Get<T>(string path) where T : Component =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at UI/{path}");

    /// <summary>The screen point at the centre of an element.</summary>
    public static Vector2 Centre(string path)
    {
        var corners = new Vector3[4];
        ((RectTransform)Find(path)).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    public void Click(Vector2 screenPoint)
    {
        Input.SetMousePosition(screenPoint);
        Host.Step();
        Input.SetMouseButtonState(0, true);
        Host.Step();
        Input.SetMouseButtonState(0, false);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
