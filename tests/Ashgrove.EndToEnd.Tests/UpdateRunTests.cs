/*
 * Runs the update driver from start to end against a local server and checks what the player and
 * the server see. WorldAsync, or the same steps written out in a test, builds the 2.22.29 content,
 * publishes a release and starts the server; a test then adds faults or answers, calls Run and
 * compares stages, requests, log and data folder. Faults, answers and handlers have to be in place
 * before Run. A second run in the same world adds to the same request log, so such tests look at
 * the last entry, take a count beforehand or clear the reports.
 */
using System.Text.RegularExpressions;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;
using Ashgrove.UpdateServer;
using Stage = Ashgrove.Shell.Update.Updater.UpdateStage;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>Whole update runs: the real driver against releases published by the content build and served on 127.0.0.1.</summary>
public class UpdateRunTests
{
    /// <summary>
    /// Modules appear in the manifest, in file names and in the log under the MD5 of their name, so
    /// expectations have to be built from the hash.
    /// </summary>
    private static string Module(string name) => GUtility.Md5Sum(name);

    /// <summary>
    /// The built-in side is fixed to Installed at 2.22.29; the arguments shape only what is
    /// published, with Next as 2.22.30 by default. The caller disposes the world. Tests that need
    /// the publish result, or a source changed by hand, write these steps out themselves.
    /// </summary>
    private static async Task<UpdateWorld> WorldAsync((string, string)[]? published = null, string version = "2.22.30", Action<Ashgrove.ContentBuild.PublishOptions>? configure = null)
    {
        var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        world.Publish(world.Source(published ?? Sources.Next), version, configure);
        await world.StartServerAsync();
        return world;
    }

    [Fact]
    public async Task Fresh_installation_sets_the_record_to_the_build_and_an_up_to_date_run_finishes()
    {
        // The published version and content equal the built-in ones, so the run has nothing to
        // fetch.
        await using var world = await WorldAsync(Sources.Installed, "2.22.29");

        world.Run();

        Assert.Equal(22229, world.LocalVersionRecord);
        Assert.Contains("SaveLocalVersion: 22229", Log.Memory.Messages);
        Assert.Contains("ver=2.22.29&", world.Requests("/api/ver/get").Single().Query);
        Assert.Equal([Stage.LocalVersion, Stage.FetchVersion, Stage.FetchVersion, Stage.FetchVersion, Stage.Finish], world.Stages);
        // The three version reports are 0.1 when the request is announced and then 0.5 twice.
        Assert.Equal([0.1f, 0.5f, 0.5f], world.Reports.Where(r => r.Stage == Stage.FetchVersion).Select(r => r.Progress));
        Assert.Empty(world.Requests("/content/"));
        Assert.False(File.Exists(world.ExternalManifest));
        // Saved, not only held in memory.
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(world.DataFolder, "preferences")));
        Assert.Equal(22229, prefs.RootElement.GetProperty("IntPrefs").GetProperty("Version").GetInt32());
    }

    [Fact]
    public async Task A_newer_client_ends_with_DownloadApk_without_asking_the_version_service()
    {
        await using var world = await WorldAsync(configure: o =>
        {
            // One above the installed 22229, so the gateway's answer alone decides the run; the
            // version service is not reached.
            o.ClientVersionCode = 22230;
            o.UpdateUrl = "https://store.example/ashgrove";
        });

        world.Run();

        Assert.Equal(Stage.DownloadApk, world.Stages.Last());
        Assert.Equal(1f, world.Reports.Last().Progress);
        Assert.Equal("https://store.example/ashgrove", world.Hander.ForceUpdateURL);
        Assert.Empty(world.Requests("/api/ver/get"));
        var fetch = world.Requests("/api/ver/fetch").Single().Query;
        Assert.Matches(@"^\?channel_id=kvmp&platform_id=windows&client_id=1&time=\d+$", fetch);
    }

    [Fact]
    public async Task Small_files_finish_several_per_frame_and_are_reported_in_queue_order()
    {
        const int count = 60;
        // Two-digit numbers give small00 to small59. Together with the unchanged Installed files,
        // exactly these 60 are new to the client.
        var modules = Enumerable.Range(0, count).Select(i => ($"scripts/small{i:D2}.lua", $"return {i}")).ToArray();
        await using var world = await WorldAsync([.. Sources.Installed, .. modules]);
        int firstFileFrame = -1;
        // Keeps the world's own handler and calls it first; replacing it outright would leave
        // Stages and Reports empty for the checks below.
        var record = world.Hander.onUpdateStageChanged;
        world.Hander.onUpdateStageChanged = s =>
        {
            record?.Invoke(s);
            // The value -1 means not seen yet, so later reports of the stage do not move the
            // starting frame.
            if (s == Stage.DownloadRes && firstFileFrame < 0) firstFileFrame = world.Host.FrameCount;
        };

        Updater.BeginUpdate(false);
        // Frames of the game's usual length: 60 a second.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Steps by hand instead of using Run, to give transfers the time a real frame has. The
        // deadline only ends a hanging run; the Finish check below then reports it.
        while (Updater.IsRunning && DateTime.UtcNow < deadline)
        {
            world.Host.Step();
            Thread.Sleep(16);
        }

        Assert.Equal(Stage.Finish, world.Stages.Last());
        int frames = world.Host.FrameCount - firstFileFrame;
        // One file a frame would need about 60 frames, so fewer than 60 means some frames
        // completed more than one file.
        Assert.True(frames < count, $"{count} files took {frames} frames");
        // Each file starts after the one before it is done, and in the queue's order.
        var lines = Log.Memory.Messages.Where(m => m.StartsWith("UpdateResource: ", StringComparison.Ordinal)).ToList();
        // The second word of a line is the file's name, as in "UpdateResource: NAME start
        // download.".
        var starts = lines.Where(m => m.Contains(" start download.", StringComparison.Ordinal)).Select(m => m.Split(' ')[1]).ToList();
        var dones = lines.Where(m => m.EndsWith(" download done.", StringComparison.Ordinal)).Select(m => m.Split(' ')[1]).ToList();
        Assert.Equal(starts, dones);
        // With strictly alternating lines, starts sit at even positions and dones at odd ones. Two
        // downloads overlapping would put two starts next to each other and fail here.
        for (int i = 0; i < lines.Count; i += 2)
        {
            Assert.Contains(" start download.", lines[i]);
            Assert.EndsWith(" download done.", lines[i + 1]);
        }
        var progress = world.Reports.Where(r => r.Stage == Stage.DownloadRes).Select(r => r.Progress).ToList();
        // Equal to its own sorted copy means progress does not go back; repeated values are
        // allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public async Task Newer_content_is_downloaded_verified_and_committed_and_a_later_version_drops_stale_files()
    {
        await using var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        var next = world.Publish(world.Source(Sources.Next), "2.22.30");
        await world.StartServerAsync();

        world.Run();

        Assert.Equal(Stage.Finish, world.Stages.Last());
        // The report just before Finish: downloads complete, with the info text cleared.
        Assert.Equal((Stage.DownloadRes, 1f, ""), world.Reports[^2]);
        Assert.Equal(22230, world.LocalVersionRecord);
        Assert.Equal("2.22.30", GameConfig.version.GetVersion());
        Assert.Empty(world.Questions);
        var manifest = world.PublishedManifest(next);
        world.AssertLoadedTableInstalled(manifest);
        // Only what changed came over the wire: main, extra and the pack; battle is built in.
        Assert.Equal(3, world.Requests("/content/rv2/windows/files/").Count + world.Requests("/content/rv2/windows/bundle/").Count);
        // battle is the same in both versions, so the new table still points to the copy that came
        // with the installation.
        Assert.Equal(XFat.Location.Streaming, XFat.Instance.GetFile(Module("battle"))!.location);
        Assert.Contains($"UpdateResource: {Module("extra")} download done.", Log.Memory.Messages);
        Assert.Empty(Directory.GetFiles(world.DataFolder, "*.temp", SearchOption.AllDirectories));

        var downloads = world.Reports.Where(r => r.Stage == Stage.DownloadRes).ToList();
        Assert.Matches(@"^0\.00M$", downloads[0].Info);
        Assert.All(downloads, r => Assert.InRange(r.Progress, 0f, 1f));
        // The first report shows the size alone and the last one has no text, so both are left out
        // here. The reports between may add a speed once there is one; the size reads 0.00M
        // because these files are tiny.
        Assert.All(downloads.Skip(1).SkipLast(1), r => Assert.Matches(@"^0\.00M    ([0-9]+\.[0-9](KB|MB)/S)? ?$", r.Info));
        Assert.Equal(world.Hander.TotalByte, world.Hander.DownloadedByte);

        // A later version removes a module: its downloaded file and the replaced main go.
        var oldMain = Path.Combine(world.DataFolder, "files", XFat.GetStoredFileName(Module("main"), XFat.Instance.GetFile(Module("main"))!.checksum));
        // Both paths contain the checksum from the loaded table, so they are worked out before the
        // next run replaces that table with one that has another main and no extra.
        var extra = Path.Combine(world.DataFolder, "files", XFat.GetStoredFileName(Module("extra"), XFat.Instance.GetFile(Module("extra"))!.checksum));
        var later = world.Publish(world.Source(Sources.Later), "2.22.31");
        world.Relaunch();

        world.Run();

        Assert.Equal(Stage.Finish, world.Stages.Last());
        // The request now names the version committed by the first run, not the 2.22.29 of the
        // build, so the record outlived the relaunch.
        Assert.Contains("ver=2.22.30&", world.Requests("/api/ver/get").Last().Query);
        Assert.Equal(22231, world.LocalVersionRecord);
        world.AssertLoadedTableInstalled(world.PublishedManifest(later));
        Assert.False(File.Exists(oldMain));
        Assert.False(File.Exists(extra));
        Assert.Contains("delete file:" + Path.GetFileName(extra), Log.Memory.Messages);

        // Up to date now: no manifest is asked for.
        world.Relaunch();
        // The log still holds the manifests of the first two runs, so the check is that this count
        // does not grow.
        int manifests = world.Requests("/content/rv2/windows/fat.").Count;
        world.Run();
        Assert.Equal(Stage.Finish, world.Stages.Last());
        Assert.Equal(manifests, world.Requests("/content/rv2/windows/fat.").Count);
        Assert.Equal("2.22.31", GameConfig.version.GetVersion());
    }

    [Fact]
    public async Task The_inner_area_downloads_the_same_version_from_its_own_root_and_manifest_without_checksum()
    {
        // The version equals the installed one, which in the normal area would end the run without
        // a download; here the inner area's content is fetched all the same.
        await using var world = await WorldAsync(version: "2.22.29", configure: o => o.Inner = true);

        world.Run();

        Assert.Equal(Stage.Finish, world.Stages.Last());
        Assert.True(Updater.HasInner());
        var manifest = world.Requests("/content/cn/windows/fat").Single();
        // The manifest's name has no checksum and stays the same from one publish to the next, so
        // a changing number in the query keeps caches from answering with an older one.
        Assert.Matches(@"^\?r=\d+$", manifest.Query);
        Assert.NotEmpty(world.Requests("/content/cn/windows/files/"));
        Assert.True(File.Exists(world.ExternalManifest));
        Assert.Equal(22229, world.LocalVersionRecord);
    }

    /// <summary>
    /// One way each for the manifest to go wrong: an error status, text that is not JSON, altered
    /// bytes and an answer cut short.
    /// </summary>
    public static TheoryData<string> ManifestFaults => new() { "status=404", "invalid-json", "corrupt", "cut=10" };

    [Theory]
    [MemberData(nameof(ManifestFaults))]
    public async Task A_manifest_that_fails_ends_with_Unknow_and_leaves_the_store_alone(string fault)
    {
        await using var world = await WorldAsync();
        // The manifest's name contains a checksum, so the path ends in a wildcard. Other requests
        // are answered normally, which pins the failure to this step.
        world.Server!.Faults.Add(FaultRule.Parse(fault + ",path=/content/rv2/windows/fat*"));

        world.Run();

        Assert.Equal((Stage.Unknow, 1f, ""), world.Reports.Last());
        Assert.DoesNotContain(Stage.Finish, world.Stages);
        // The manifest step still reports itself complete before the run ends in Unknow, so a
        // script sees 1 here even on failure.
        Assert.Contains(world.Reports, r => r.Stage == Stage.FetchManifest && r.Progress == 1f);
        Assert.False(File.Exists(world.ExternalManifest));
        Assert.Equal(22229, world.LocalVersionRecord);
        Assert.Empty(world.Requests("/content/rv2/windows/files/"));
        // The folder for loose files is not even created, as the run stops before the download
        // step.
        Assert.False(Directory.Exists(Path.Combine(world.DataFolder, "files")));
    }

    /// <summary>
    /// Both gateway calls, fetch and get, each fail by status and by unreadable answer; null stands
    /// for a gateway that cannot be reached at all.
    /// </summary>
    public static TheoryData<string?> GatewayFaults => new()
    {
        null, "status=500,path=/api/ver/fetch", "invalid-json,path=/api/ver/fetch", "status=503,path=/api/ver/get", "invalid-json,path=/api/ver/get",
    };

    [Theory]
    [MemberData(nameof(GatewayFaults))]
    public async Task An_unreachable_or_unusable_gateway_ends_with_LagNet(string? fault)
    {
        await using var world = await WorldAsync();
        // Nothing is expected to listen on port 1 of this machine, so the connection itself fails
        // instead of bringing a bad answer.
        if (fault == null) GameConfig.Gateway = "http://127.0.0.1:1";
        else world.Server!.Faults.Add(FaultRule.Parse(fault));

        world.Run();

        // Progress is 0 here, while a failed manifest ends with 1.
        Assert.Equal((Stage.LagNet, 0f, ""), world.Reports.Last());
        Assert.Empty(world.Requests("/content/"));
        Assert.Equal(22229, world.LocalVersionRecord);
    }

    [Fact]
    public async Task A_file_that_keeps_failing_asks_after_its_third_and_fifth_attempts_and_a_no_commits_nothing()
    {
        // OneChange leaves main as the one file to download, so every failure counted below
        // belongs to it.
        await using var world = await WorldAsync(Sources.OneChange);
        // No count is given, so the fault holds for every attempt; the next test limits it to
        // three.
        world.Server!.Faults.Add(FaultRule.Status(500, "/content/rv2/windows/files/*"));
        int failuresAtQuestion = -1;
        // Counts anew at each call, so it can be asked in the middle of a run.
        var failures = () => Log.Memory.Messages.Count(m => m.StartsWith($"UpdateResource: {Module("main")} download failed", StringComparison.Ordinal));
        // Takes the place of the world's handler, so the answers come from here and not from the
        // queue, and the questions have to be recorded here as well.
        world.Hander.onHandleComfirm = q =>
        {
            world.Questions.Add(q + " " + world.Hander.LastInfo);
            // The first question comes after 3 failures and gets a yes; two more attempts fail,
            // and the second question, at 5 failures, gets a no.
            if (world.Questions.Count == 1)
            {
                failuresAtQuestion = failures();
                world.Hander.currentConfirmResult = UpdaterHander.ConfirmResult.OK;
            }
            else
            {
                Assert.Equal(5, failures());
                world.Hander.currentConfirmResult = UpdaterHander.ConfirmResult.CANCEL;
            }
        };

        world.Run();

        Assert.Equal(3, failuresAtQuestion);
        Assert.Equal([$"RETRY_DOWNLOAD_FILE {Module("main")}", $"RETRY_DOWNLOAD_FILE {Module("main")}"], world.Questions);
        // A refused retry has no stage of its own: the run stops with DownloadRes as its last
        // report.
        Assert.Equal(Stage.DownloadRes, world.Stages.Last());
        Assert.Contains("download failed", Log.Memory.Messages);
        Assert.False(File.Exists(world.ExternalManifest));
        Assert.Equal(22229, world.LocalVersionRecord);
        // The folder exists by now, since downloads were tried, but holds neither a finished nor a
        // partial file.
        Assert.Empty(Directory.GetFiles(Path.Combine(world.DataFolder, "files")));
        Assert.All(world.Reports, r => Assert.InRange(r.Progress, 0f, 1f));
    }

    [Fact]
    public async Task A_retry_answered_yes_goes_on_and_installs()
    {
        await using var world = await WorldAsync(Sources.OneChange);
        // The first three requests fail and use up the fault. The yes then leads to a fourth that
        // succeeds, hence 4 requests below.
        world.Server!.Faults.Add(FaultRule.Status(500, "/content/rv2/windows/files/*", count: 3));
        world.Answers.Enqueue(UpdaterHander.ConfirmResult.OK);

        world.Run();

        Assert.Single(world.Questions);
        Assert.Equal(Stage.Finish, world.Stages.Last());
        Assert.Equal(22230, world.LocalVersionRecord);
        Assert.Equal(4, world.Requests("/content/rv2/windows/files/").Count);
    }

    [Fact]
    public async Task More_than_20_megabytes_over_a_mobile_connection_asks_first()
    {
        await using var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        var big = world.Source(Sources.Installed);
        // 21 MB, just above the limit of 20. Random bytes hardly compress, so the pack stays over
        // the limit however it is stored, and the fixed seed gives the same content each time.
        var blob = new byte[21 * 1048576];
        new Random(7).NextBytes(blob);
        UpdateWorld.AddBytes(big, "assets/ui/blob.bin", blob);
        world.Publish(big, "2.22.30");
        await world.StartServerAsync();
        Application.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        world.Answers.Enqueue(UpdaterHander.ConfirmResult.CANCEL);

        world.Run();

        // The question shows the same size text as the last report, which means nothing further
        // was reported after the no.
        Assert.Equal(["DOWNLOAD_WITHOUT_WIFI " + world.Reports.Last().Info], world.Questions);
        Assert.Matches(@"^21\.00M$", world.Reports.Last().Info);
        Assert.Empty(world.Requests("/content/rv2/windows/bundle/"));
        Assert.DoesNotContain(Stage.Finish, world.Stages);
        Assert.False(File.Exists(world.ExternalManifest));

        // Empties the records of the refused run, so that the single question below belongs to the
        // second one.
        world.Reports.Clear();
        world.Questions.Clear();
        world.Answers.Enqueue(UpdaterHander.ConfirmResult.OK);
        world.Run();

        Assert.Single(world.Questions);
        Assert.Equal(Stage.Finish, world.Stages.Last());
        Assert.Single(world.Requests("/content/rv2/windows/bundle/"));
        Assert.Equal(22230, world.LocalVersionRecord);
    }

    [Fact]
    public async Task Files_already_present_are_not_downloaded_and_the_version_is_committed()
    {
        await using var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        var next = world.Publish(world.Source(Sources.Next), "2.22.30");
        await world.StartServerAsync();
        // Puts the published files into the data folder under their published names, as if an
        // earlier run had fetched them all but stopped before committing.
        foreach (var folder in new[] { "files", "bundle" })
        {
            var from = Path.Combine(world.Releases, "content", "rv2", UpdateWorld.Platform, folder);
            Directory.CreateDirectory(Path.Combine(world.DataFolder, folder));
            foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(world.DataFolder, folder, Path.GetFileName(f)));
        }

        world.Run();

        Assert.Equal(2, Log.Memory.Count("diff count = 0"));
        Assert.Contains(Log.Memory.Messages, m => m.StartsWith("DownloadResourceList file have downloaded:", StringComparison.Ordinal));
        Assert.Empty(world.Requests("/content/rv2/windows/files/"));
        Assert.Empty(world.Requests("/content/rv2/windows/bundle/"));
        Assert.Equal(Stage.Finish, world.Stages.Last());
        Assert.Equal(22230, world.LocalVersionRecord);
        // Skipping the downloads must not skip the commit: the new table is loaded and matches the
        // files that were already there.
        world.AssertLoadedTableInstalled(world.PublishedManifest(next));
    }

    [Fact]
    public async Task A_second_BeginUpdate_stops_the_first_run()
    {
        await using var world = await WorldAsync(Sources.Installed, "2.22.29");

        // No frame passes between the two calls, so the first run is stopped right after its
        // start.
        Updater.BeginUpdate(false);
        Updater.BeginUpdate(false);
        Assert.True(world.StepUntil(() => !Updater.IsRunning));
        // Steps on for 30 frames after the end, to give anything left of the first run the chance
        // to show up as a second Finish or request.
        world.Host.Step(30);

        // Each call reports LocalVersion as it starts, hence two, while only the second run gets
        // as far as the version request and Finish.
        Assert.Equal(2, world.Stages.Count(s => s == Stage.LocalVersion));
        Assert.Single(world.Stages, Stage.Finish);
        Assert.Single(world.Requests("/api/ver/get"));
    }

    [Fact]
    public async Task A_profile_that_is_not_JSON_is_logged_and_the_run_goes_on()
    {
        await using var world = await WorldAsync();
        var gateway = Path.Combine(world.Releases, "gateway.json");
        // The outer document is valid and client_ver 0 asks for no newer client; only the text
        // inside profile cannot be parsed. The file is replaced with the server already running,
        // and the logged error shows that the new content was served.
        File.WriteAllText(gateway, """{ "client_ver": "0", "update_url": "", "profile": "{not json" }""");

        world.Run();

        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Updater._CheckVerFetch profile is not JSON", StringComparison.Ordinal));
        Assert.Equal(Stage.Finish, world.Stages.Last());
        Assert.Equal(22230, world.LocalVersionRecord);
        // With no readable profile, a parameter comes back as an empty string, and the run above
        // still found its content without it.
        Assert.Equal("", Updater.GetGateWayProfileParam("res_url"));
    }
}
