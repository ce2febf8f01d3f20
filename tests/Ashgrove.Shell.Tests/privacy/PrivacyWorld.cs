using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Privacy;

namespace Ashgrove.Shell.Tests.Privacy;

/// <summary>
/// A headless engine with a canvas, an event system, a recording publisher SDK and the game's
/// own privacy center layout (from the content source) made under the canvas.
/// </summary>
internal sealed class PrivacyWorld : IDisposable
{
    public const string LayoutPath = "privacy/PrivacyCenter";

    private readonly string previousResources;

    public PrivacyWorld(int width = 1280, int height = 720, string? dataFolder = null, bool withSdk = true)
    {
        Host = new HeadlessHost(dataFolder);
        Screen.width = width;
        Screen.height = height;
        previousResources = Application.builtinResourcesPath;
        Application.builtinResourcesPath = ContentAssets;
        if (withSdk) PublisherServices.Sdk = Sdk;
        Canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster)).GetComponent<Canvas>()!;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var template = Resources.Load<GameObject>(LayoutPath) ?? throw new InvalidOperationException("the privacy center layout did not load");
        Center = EngineObject.Instantiate(template, Canvas.transform).GetComponent<SunpathPIP>()!;
    }

    /// <summary>The source folder of the game's assets, which has the layout of the built-in resources.</summary>
    public static string ContentAssets
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "assets");
                if (File.Exists(Path.Combine(candidate, LayoutPath + ".prefab"))) return candidate;
            }
            throw new DirectoryNotFoundException("content/assets with the privacy center layout not found above the test folder");
        }
    }

    public HeadlessHost Host { get; }

    public PrivacySdk Sdk { get; } = new();

    public Canvas Canvas { get; }

    public SunpathPIP Center { get; }

    public PIPSettingPage Settings => PIPPage.GetPage<PIPSettingPage>();

    public PIPAlertWindow Alert => PIPPage.GetPage<PIPAlertWindow>();

    /// <summary>Opens the settings page and lets it build its areas.</summary>
    public PIPSettingPage OpenSettings()
    {
        Center.OpenSetting();
        Frame(2);
        return Settings;
    }

    public void Frame(int frames = 1) => Host.Step(frames);

    public static BtnItem Entry(PIPArea area, string text) => area.btns.Single(b => b.btnName == text);

    public static string Label(Component owner, string child) => owner.transform.Find(child)!.GetComponent<Text>()!.text;

    public void Dispose()
    {
        Application.builtinResourcesPath = previousResources;
        Host.Dispose();
    }
}
