using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Desktop;

/// <summary>
/// Loads the first scene once the host is set up (folders, log, platform, window or not). The
/// first scene is the built-in "Launch" scene; when the built-in content has none, the same two
/// root objects are made here, so that the shell boots and reports what is missing. Without
/// --gateway the content update goes to the update service started here over the releases the
/// build published.
/// </summary>
internal static class DesktopBoot
{
    public const string LaunchScene = "Launch";

    public static void Start(DesktopOptions options)
    {
        ShellReset.Register();
        Ashgrove.Shell.Update.Updater.ReleaseKey = options.ReleaseKeyPem != null
            ? Ashgrove.Shell.Update.ReleaseList.ReadKey(options.ReleaseKeyPem, isPrivate: false)
            : DesktopReleaseKey.Load();
        DesktopPlatform.Install(options);
        DesktopPublisher.Install(options);
        // Content is published per platform folder; a desktop system without one takes the desktop player's.
        if (Ashgrove.Shell.Resource.XFat.GetPlatformFolder() == null) Application.platform = RuntimePlatform.WindowsPlayer;
        if (options.Gateway == null) LocalUpdateService.Start(LocalUpdateService.DefaultReleasesDir);
        if (options.Scene != null)
        {
            if (!SceneManager.LoadScene(options.Scene))
                Log.Error($"Ashgrove.Desktop: no scene named '{options.Scene}' in the built-in content");
            return;
        }
        if (SceneManager.HasScene(LaunchScene))
        {
            SceneManager.LoadScene(LaunchScene);
            return;
        }
        BuildLaunchScene();
    }

    /// <summary>The root object with the game component and the "UI" root with its canvas and event system.</summary>
    internal static void BuildLaunchScene()
    {
        BuildLaunchCanvas();
        new GameObject("Root").AddComponent<Game>();
    }

    /// <summary>The launch scene's "UI" root: its canvas, scaled from 1280 x 720, and its event system.</summary>
    internal static void BuildLaunchCanvas()
    {
        var ui = new GameObject("UI");
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.transform.SetParent(ui.transform, false);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        canvas.AddComponent<GraphicRaycaster>();
        var events = new GameObject("EventSystem");
        events.transform.SetParent(ui.transform, false);
        events.AddComponent<EventSystem>();
    }
}
