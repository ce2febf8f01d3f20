using System.IO.Compression;
using System.Text;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Tests.Resource;

/// <summary>
/// A headless engine with its own data, streaming and built-in resources folders, and helpers to
/// write packages and a built-in manifest and to start the resource system on them.
/// </summary>
internal sealed class XResWorld : IDisposable
{
    private readonly string previousStreaming = Application.streamingAssetsPath;
    private readonly string previousBuiltin = Application.builtinResourcesPath;

    public XResWorld()
    {
        ShellReset.Register();
        Host = new HeadlessHost();
        Log.ToConsole = false;
        Streaming = Path.Combine(Host.DataFolder, "streaming");
        Builtin = Path.Combine(Host.DataFolder, "builtin");
        Data = Path.Combine(Host.DataFolder, "data");
        Directory.CreateDirectory(Streaming);
        Directory.CreateDirectory(Builtin);
        Directory.CreateDirectory(Data);
        Application.streamingAssetsPath = Streaming;
        Application.builtinResourcesPath = Builtin;
        Application.persistentDataPath = Data;
    }

    public HeadlessHost Host { get; }

    public string Streaming { get; }

    public string Builtin { get; }

    public string Data { get; }

    public static AssetBundleManager Manager => AssetBundleManager.Instance;

    public static XFat.Pack Pack(string name, XFat.CacheType cache = XFat.CacheType.None, string[]? files = null, string[]? dependencies = null, XFat.Location location = XFat.Location.Streaming) =>
        new() { name = name, checksum = 11, location = location, cacheType = cache, files = files ?? [], dependencies = dependencies ?? [] };

    /// <summary>Writes the built-in manifest and starts the resource system from it.</summary>
    public void Start(XFat.Pack[]? packs = null, XFat.File[]? files = null, XFat.Scene[]? scenes = null)
    {
        var info = new XFat.XFatInfo { packs = [.. packs ?? []], files = [.. files ?? []], scenes = [.. scenes ?? []] };
        File.WriteAllBytes(Path.Combine(Streaming, XFat.name), info.ToUtf8Bytes());
        XRes.Initialize(false);
    }

    /// <summary>Writes the package file of <paramref name="pack"/> where its location says; each asset's text is its own path.</summary>
    public void WritePackage(XFat.Pack pack, params string[] sceneNames)
    {
        var folder = pack.location == XFat.Location.Data ? AssetBundleManager.dataBasePath : AssetBundleManager.streamBasePath;
        Directory.CreateDirectory(folder);
        using var zip = ZipFile.Open(Path.Combine(folder, pack.StoredFileName), ZipArchiveMode.Create);
        foreach (var asset in pack.files) AddEntry(zip, AssetBundleManager.assetBasePath + "/" + asset, asset);
        foreach (var scene in sceneNames) AddEntry(zip, $"scenes/{scene}.scene", SceneText(scene));
    }

    public void WriteBuiltin(string relativePath, string text)
    {
        var full = Path.Combine(Builtin, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void WriteBuiltinScene(string name) => WriteBuiltin($"Scenes/{name}.scene", SceneText(name));

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, failing the test when it never does.
    /// Package files are read on worker threads, so frames are given real time to pass as well.
    /// </summary>
    public void StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not come true");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>One frame, with a moment for worker threads.</summary>
    public void StepFrame()
    {
        Host.Step();
        Thread.Sleep(1);
    }

    public static string? Text(EngineObject? asset) => (asset as TextAsset)?.text;

    public static bool Loaded(string packName) => AssetBundle.GetAllLoadedAssetBundles().Any(b => b.name.StartsWith(packName + ".", StringComparison.Ordinal));

    public static bool HasError(string message) => Log.Memory.Contains(LogLevel.Error, message);

    public static bool HasInfo(string message) => Log.Memory.Contains(LogLevel.Info, message);

    public static IEnumerable<string> Errors => Log.Memory.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose()
    {
        Host.Dispose();
        Application.streamingAssetsPath = previousStreaming;
        Application.builtinResourcesPath = previousBuiltin;
    }

    private static string SceneText(string name) => $$"""{ "objects": [ { "id": 1, "name": "{{name}}Root" } ] }""";

    private static void AddEntry(ZipArchive zip, string entry, string text)
    {
        using var s = zip.CreateEntry(entry).Open();
        s.Write(Encoding.UTF8.GetBytes(text));
    }
}
