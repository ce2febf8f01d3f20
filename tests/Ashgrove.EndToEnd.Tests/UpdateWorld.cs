using Ashgrove.ContentBuild;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;
using Ashgrove.UpdateServer;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>
/// One device and one update service on this machine: built-in content made by the content
/// build, releases made by its publish step and served on 127.0.0.1, and the real update driver
/// run in a headless host over a data folder of its own.
/// </summary>
internal sealed class UpdateWorld : IAsyncDisposable
{
    /// <summary>The device's platform folder; a desktop platform, so no device plugin is needed for its identifier.</summary>
    public const string Platform = "windows";

    private int sources;

    public UpdateWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "ashgrove-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Releases);
        Directory.CreateDirectory(DataFolder);
        Boot();
    }

    public string Root { get; }

    public string Releases => Path.Combine(Root, "releases");

    public string Builtin => Path.Combine(Root, "builtin");

    public string DataFolder => Path.Combine(Root, "data");

    public HeadlessHost Host { get; private set; } = null!;

    public UpdateServerHost? Server { get; private set; }

    /// <summary>Where the gateway is; the update server's base URL once started.</summary>
    public string? Gateway { get; set; }

    public UpdaterHander Hander { get; private set; } = null!;

    public List<(Updater.UpdateStage Stage, float Progress, string Info)> Reports { get; } = new();

    public List<string> Questions { get; } = new();

    /// <summary>Answers given to the questions in turn; none left means no answer yet.</summary>
    public Queue<UpdaterHander.ConfirmResult> Answers { get; } = new();

    public IEnumerable<Updater.UpdateStage> Stages => Reports.Select(r => r.Stage);

    /// <summary>A content source folder with the given files (path below the source, text).</summary>
    public string Source(params (string Path, string Text)[] files)
    {
        var dir = Path.Combine(Root, "src" + ++sources);
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(dir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Adds a file of the given bytes to a source folder.</summary>
    public static void AddBytes(string source, string path, byte[] bytes)
    {
        var full = Path.Combine(source, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>Builds the application's built-in content from a source.</summary>
    public XFat.XFatInfo BuildBuiltin(string source) => new ContentBuilder(source, Builtin).Build().Manifest;

    public PublishResult Publish(string source, string version, Action<PublishOptions>? configure = null)
    {
        var options = new PublishOptions { VersionCode = PublishOptions.ParseVersion(version), Platform = Platform };
        configure?.Invoke(options);
        return new ContentPublisher(source, Releases, options).Publish();
    }

    public async Task StartServerAsync(string? contentBase = null)
    {
        Server = new UpdateServerHost();
        Gateway = await Server.StartAsync(new UpdateServerOptions { ReleasesFolder = Releases, ContentBase = contentBase });
        GameConfig.Gateway = Gateway;
        GameConfig.InnerResRootUrl = Server.ContentBaseUrl + "cn/";
    }

    /// <summary>The published manifest of a publish result, as the client parses it.</summary>
    public XFat.XFatInfo PublishedManifest(PublishResult result) =>
        XFat.XFatInfo.Parse(File.ReadAllText(Path.Combine(Releases, result.ManifestPath)))!;

    /// <summary>Starts an update and steps frames until the run has ended.</summary>
    public void Run(bool verifyLocalManifest = false, int timeoutSeconds = 60)
    {
        Updater.BeginUpdate(verifyLocalManifest);
        Assert.True(StepUntil(() => !Updater.IsRunning, timeoutSeconds), "the update run did not end");
    }

    /// <summary>Steps frames (giving the transport real time) until the condition holds.</summary>
    public bool StepUntil(Func<bool> condition, int timeoutSeconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>The process ends and starts again on the same data folder: everything in memory is gone.</summary>
    public void Relaunch()
    {
        Host.Dispose();
        Boot();
    }

    /// <summary>Requests the server has finished with whose path starts with the prefix.</summary>
    public List<RequestLogEntry> Requests(string pathPrefix) =>
        Server!.RequestLog.Entries.Where(e => e.Path.StartsWith(pathPrefix, StringComparison.Ordinal)).ToList();

    public int LocalVersionRecord => GamePrefs.GetInt(Updater.LocalVersionKey, 0);

    public string ExternalManifest => Path.Combine(DataFolder, XFat.name);

    /// <summary>Every entry of the loaded table has its file where the table says, with its checksum.</summary>
    public void AssertLoadedTableInstalled(XFat.XFatInfo expected)
    {
        var fat = XFat.Instance;
        Assert.True(fat.isExternal, "the table was not loaded from the downloaded manifest");
        foreach (var e in expected.files.Cast<XFat.Entry>().Concat(expected.packs.Where(p => p.location != XFat.Location.Resource)))
        {
            var loaded = e.type == XFat.EntryType.Pack ? (XFat.Entry?)fat.GetPack(e.name) : fat.GetFile(e.name);
            Assert.NotNull(loaded);
            Assert.Equal(e.checksum, loaded!.checksum);
            var folder = loaded.location == XFat.Location.Data ? DataFolder : Path.Combine(Builtin, ContentBuilder.StreamingFolder);
            var path = XFat.GetStoredFilePath(Path.Combine(folder, e.type == XFat.EntryType.Pack ? XFat.bundleFolder : XFat.luaFolder), loaded);
            Assert.True(File.Exists(path), $"{path} is missing");
            Assert.Equal(e.checksum, GUtility.ComputeFileChecksum(path));
        }
    }

    public async ValueTask DisposeAsync()
    {
        var dump = Environment.GetEnvironmentVariable("ASHGROVE_E2E_LOG");
        if (!string.IsNullOrEmpty(dump)) File.AppendAllLines(dump, Log.Memory.Messages);
        Host.Dispose();
        if (Server != null) await Server.DisposeAsync();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Boot()
    {
        ShellReset.Register();
        Host = new HeadlessHost(DataFolder);
        Application.platform = RuntimePlatform.WindowsPlayer;
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Application.streamingAssetsPath = Path.Combine(Builtin, ContentBuilder.StreamingFolder);
        Application.builtinResourcesPath = Path.Combine(Builtin, ContentBuilder.ResourcesFolder);
        if (Gateway != null)
        {
            GameConfig.Gateway = Gateway;
            GameConfig.InnerResRootUrl = Server!.ContentBaseUrl + "cn/";
        }
        // What the root component does at start before the scripts take over.
        GamePrefs.Load();
        XRes.InitializeOrRecover(false);
        Reports.Clear();
        Questions.Clear();
        Hander = new UpdaterHander();
        Hander.onUpdateStageChanged = s => Reports.Add((s, Hander.Progress, Hander.LastInfo));
        Hander.onHandleComfirm = q =>
        {
            Questions.Add(q + " " + Hander.LastInfo);
            if (Answers.Count > 0) Hander.currentConfirmResult = Answers.Dequeue();
        };
        Updater.SetUpdaterHander(Hander);
    }
}
