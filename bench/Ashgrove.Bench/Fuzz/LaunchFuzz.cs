using System.Diagnostics;
using System.Text;
using Ashgrove.ContentBuild;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;
using Ashgrove.UpdateServer;
using Stage = Ashgrove.Shell.Update.Updater.UpdateStage;

namespace Ashgrove.Bench.Fuzz;

/// <summary>
/// Whole launches over a store whose downloaded manifest holds random and mutated bytes: the
/// process starts as the game starts (preferences, the resource system from the built-in
/// manifest), then runs a real update against the update server on 127.0.0.1, which publishes a
/// newer release. Rules: every run ends by itself with exactly one final report, last, and it is
/// Finish (the service is healthy); no exception escapes the driver; the store it leaves starts
/// the next launch without a manifest to drop.
/// </summary>
public static class LaunchFuzz
{
    private const int Published = 22230;
    private static readonly Stage[] Finals = [Stage.Finish, Stage.LagNet, Stage.Unknow, Stage.DownloadApk];

    public static FuzzReport Run(int count, int seed)
    {
        var report = new FuzzReport("launches over a fuzzed downloaded manifest");
        var m = new Mutator(seed);
        var root = FuzzFolders.New("launch");
        var server = new UpdateServerHost();
        try
        {
            var builtin = Path.Combine(root, "builtin");
            var releases = Path.Combine(root, "releases");
            var data = Path.Combine(root, "data");
            var installed = new ContentBuilder(Source(root, "installed", "1"), builtin).Build().Manifest;
            var next = new ContentPublisher(Source(root, "next", "2"), releases, new PublishOptions { VersionCode = Published, Platform = "windows" }).Publish();
            // Set-up before the engine runs: nothing waits on the main thread's frames yet.
            var gateway = server.StartAsync(new UpdateServerOptions { ReleasesFolder = releases }).GetAwaiter().GetResult();

            // What a clean launch commits is the first valid input; the server's and the built-in manifests are the others.
            var outcome = Launch(data, builtin, gateway, false, out _);
            if (outcome != Stage.Finish) throw new InvalidOperationException($"a clean launch ended with {outcome}");
            string[] valid =
            [
                File.ReadAllText(Path.Combine(data, XFat.name)),
                File.ReadAllText(Path.Combine(releases, next.ManifestPath)),
                installed.ToJson(),
                """{"packs":[],"files":[],"scenes":[]}""",
            ];
            int[] records = [0, GameVersion.code, Published, Published + 1, 12345];

            int updates = 0, downloads = 0;
            for (int i = 0; i < count; i++)
            {
                var text = m.Input(valid);
                int record = m.Pick(records);
                bool verify = m.Chance(0.3);
                // Now and then a store whose files are gone, so that the run downloads again.
                bool emptied = m.Chance(0.05);
                var input = $"record {record}, verify {verify}, files emptied {emptied}, manifest: {text}";
                report.Tried();

                PrepareStore(data, text, record, emptied);
                var stage = Launch(data, builtin, gateway, verify, out var reports);
                if (reports.Contains(Stage.DownloadRes)) updates++;
                // Kept short: the log would otherwise hold every request of the whole run.
                if (server.RequestLog.Entries.Any(e => e.Path.Contains("/files/", StringComparison.Ordinal) || e.Path.Contains("/bundle/", StringComparison.Ordinal))) downloads++;
                server.RequestLog.Clear();

                var finals = reports.Where(r => Finals.Contains(r)).ToList();
                if (stage == null) report.Fail(input, "the run did not end");
                else if (finals.Count != 1 || reports[^1] != finals[0]) report.Fail(input, "the reports were " + string.Join(",", reports));
                else if (finals[0] != Stage.Finish) report.Fail(input, $"the run ended with {finals[0]} against a healthy service");
                if (LastRunErrors.FirstOrDefault(e => e.Contains("\n   at ", StringComparison.Ordinal)) is { } escaped)
                    report.Fail(input, "an exception escaped: " + escaped.Split('\n')[0]);
                if (!NextLaunchReadsTheStore(data, builtin)) report.Fail(input, "the next launch found a manifest it had to drop");
            }
            report.Note = $"{updates} installed the release, {downloads} of them downloading files";
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            FuzzFolders.Delete(root);
        }
        return report;
    }

    private static List<string> LastRunErrors { get; } = new();

    private static string Source(string root, string name, string version)
    {
        var dir = Path.Combine(root, "src-" + name);
        void Write(string path, string text)
        {
            var full = Path.Combine(dir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        Write("scripts/main.lua", $"return 'main {version}'");
        Write("scripts/battle.lua", "return 'battle'");
        if (version != "1") Write("scripts/extra.lua", "return 'extra'");
        Write("assets/ui/panel.txt", "panel " + version);
        Write("packs.json", """{ "packs": [ { "name": "ui", "assets": ["ui/**"] } ] }""");
        return dir;
    }

    // The store as a previous launch might have left it: the manifest bytes, the version record, maybe no files.
    private static void PrepareStore(string data, string manifest, int record, bool emptied)
    {
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, XFat.name), Encoding.UTF8.GetBytes(manifest));
        File.WriteAllText(Path.Combine(data, "preferences"), "{\"IntPrefs\":{\"" + Updater.LocalVersionKey + "\":" + record + "}}");
        if (!emptied) return;
        foreach (var folder in new[] { XFat.luaFolder, XFat.bundleFolder })
        {
            var path = Path.Combine(data, folder);
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
    }

    /// <summary>One process from start to the end of its update run; the final stage, or null when the run did not end.</summary>
    private static Stage? Launch(string data, string builtin, string gateway, bool verify, out List<Stage> reports)
    {
        var seen = new List<Stage>();
        reports = seen;
        using var host = Boot(data, builtin, gateway);
        var hander = new UpdaterHander { onUpdateStageChanged = seen.Add };
        hander.onHandleComfirm = _ => hander.currentConfirmResult = UpdaterHander.ConfirmResult.CANCEL;
        Updater.SetUpdaterHander(hander);
        Updater.BeginUpdate(verify);
        var clock = Stopwatch.StartNew();
        while (Updater.IsRunning && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            if (Updater.IsRunning) Thread.Yield();
        }
        LastRunErrors.Clear();
        LastRunErrors.AddRange(Log.Memory.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        if (Updater.IsRunning)
        {
            Updater.Clear();
            return null;
        }
        return seen.Count > 0 ? seen[^1] : Stage.None;
    }

    // As the root component starts: preferences, then the resource system from the built-in manifest.
    private static HeadlessHost Boot(string data, string builtin, string gateway)
    {
        var host = Ashgrove.EndToEnd.Tests.LoadPlayer.Device(builtin, data, gateway);
        Updater.httpTimeout = 2;
        return host;
    }

    private static bool NextLaunchReadsTheStore(string data, string builtin)
    {
        using var host = new HeadlessHost(data);
        Log.ToConsole = false;
        Application.streamingAssetsPath = Path.Combine(builtin, ContentBuilder.StreamingFolder);
        try
        {
            XRes.Initialize(true);
            return true;
        }
        catch (Exception e) when (XFat.IsUnreadableManifest(e))
        {
            return false;
        }
    }
}
