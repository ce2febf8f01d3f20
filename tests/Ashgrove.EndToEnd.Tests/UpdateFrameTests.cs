using System.Globalization;
using System.Text;
using Ashgrove.ContentBuild;
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;
using Stage = Ashgrove.Shell.Update.Updater.UpdateStage;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>
/// A run goes on in the same frame wherever nothing is pending, and that changes neither the
/// reports the scripts get nor their order.
/// </summary>
public class UpdateFrameTests
{
    // One letter a report, with its progress: the whole sequence as one line to match.
    private static string Encode(IEnumerable<(Stage Stage, float Progress, int Frame)> reports)
    {
        var text = new StringBuilder();
        foreach (var (stage, progress, _) in reports) text.Append(stage).Append(':').Append(progress.ToString("0.###", CultureInfo.InvariantCulture)).Append(' ');
        return text.ToString();
    }

    public static TheoryData<bool> Signing => new() { false, true };

    [Theory]
    [MemberData(nameof(Signing))]
    public async Task A_content_run_reports_the_stages_in_order_and_ends_in_the_frame_of_Finish(bool signed)
    {
        await using var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        var keys = Path.Combine(world.Root, "keys");
        if (signed) ReleaseSigning.MakeKeyPair(keys);
        var release = world.Publish(world.Source(Sources.Next), "2.22.30", o => o.SignKeyFile = signed ? Path.Combine(keys, ReleaseSigning.PrivateKeyFile) : null);
        await world.StartServerAsync();
        Updater.ReleaseKey = signed ? ReleaseList.ReadKey(File.ReadAllText(Path.Combine(keys, ReleaseSigning.PublicKeyFile)), isPrivate: false) : null;
        var reports = new List<(Stage Stage, float Progress, int Frame)>();
        world.Hander.onUpdateStageChanged = s => reports.Add((s, world.Hander.Progress, world.Host.FrameCount));

        int endFrame = -1;
        try
        {
            Updater.BeginUpdate(false);
            Assert.True(world.StepUntil(() =>
            {
                if (!Updater.IsRunning && endFrame < 0) endFrame = world.Host.FrameCount;
                return !Updater.IsRunning;
            }), "the update run did not end");
        }
        finally
        {
            Updater.ReleaseKey = null;
        }

        Assert.Matches(
            @"^LocalVersion:0 FetchVersion:0\.1 FetchVersion:0\.5 FetchVersion:0\.5 FetchManifest:0\.5 (FetchManifest:[0-9.]+ )*FetchManifest:1 " +
            @"DownloadRes:0 (DownloadRes:[0-9.]+ )*DownloadRes:1 Finish:0 $", Encode(reports));
        // The usable version answer leads to the manifest in its own frame, and nothing is waited for after the last file.
        var usable = reports.FindLastIndex(r => r.Stage == Stage.FetchVersion);
        Assert.Equal(reports[usable].Frame, reports[usable + 1].Frame);
        Assert.Equal(reports[^2].Frame, reports[^1].Frame);
        Assert.Equal(reports[^1].Frame, endFrame);

        // One request after another, each only once the one it depends on has been answered.
        var manifest = "/content/" + release.ManifestPath["content/".Length..];
        var order = world.Server!.RequestLog.Entries.Select(e => e.Path).ToList();
        string[] expected = signed ? ["/api/ver/fetch", "/api/ver/get", manifest, manifest + ".sha256", manifest + ".sha256.sig"] : ["/api/ver/fetch", "/api/ver/get", manifest];
        Assert.Equal(expected, order.Take(expected.Length));
        Assert.All(order.Skip(expected.Length), p => Assert.Contains("/files/", p.Replace("/bundle/", "/files/", StringComparison.Ordinal)));
        Assert.Equal(22230, world.LocalVersionRecord);
        Assert.Empty(Directory.GetFiles(world.DataFolder, Updater.ManifestDownloadName + "*"));
    }

    [Fact]
    public async Task A_time_out_changed_when_the_version_request_is_announced_is_the_one_the_request_gets()
    {
        await using var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        world.Publish(world.Source(Sources.Next), "2.22.30");
        await world.StartServerAsync();
        var record = world.Hander.onUpdateStageChanged;
        world.Hander.onUpdateStageChanged = s =>
        {
            record?.Invoke(s);
            // The request made ahead had the old time-out: the version is asked for again.
            if (s == Stage.FetchVersion && world.Hander.Progress == 0.1f) Updater.httpTimeout = 7;
        };

        world.Run();

        Assert.Equal(Stage.Finish, world.Stages.Last());
        Assert.Equal(22230, world.LocalVersionRecord);
        Assert.Contains(world.Server!.RequestLog.Entries, e => e.Path.StartsWith("/content/rv2/windows/files/", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Memory.Messages, m => m.StartsWith("Updater.CheckUpdate failed.", StringComparison.Ordinal));
    }

    public static TheoryData<string> ManifestInputChanges => new() { "idle time-out", "content version" };

    // The manifest is asked for ahead when the version answer comes; scripts told of that answer
    // may change what the run asks for next, and then what was fetched ahead is not used.
    [Theory]
    [MemberData(nameof(ManifestInputChanges))]
    public async Task A_manifest_fetched_ahead_is_used_only_when_the_run_asks_for_that_same_fetch(string change)
    {
        await using var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        var release = world.Publish(world.Source(Sources.Next), "2.22.30");
        await world.StartServerAsync();
        var record = world.Hander.onUpdateStageChanged;
        world.Hander.onUpdateStageChanged = s =>
        {
            record?.Invoke(s);
            if (s != Stage.FetchVersion || world.Hander.Progress != 0.5f) return;
            if (change == "idle time-out") Updater.TransferIdleTimeoutSeconds = 29;
            // The running content already is the announced version: no manifest step.
            else GameConfig.version.SetVersionCode(22230);
        };

        world.Run();

        var manifest = "/content/" + release.ManifestPath["content/".Length..];
        Assert.Equal(Stage.Finish, world.Stages.Last());
        if (change == "idle time-out")
        {
            // Asked again with the new time-out; the one fetched ahead may have been asked for as well.
            Assert.InRange(world.Requests(manifest).Count, 1, 2);
            Assert.Equal(22230, world.LocalVersionRecord);
        }
        else
        {
            Assert.DoesNotContain(Stage.FetchManifest, world.Stages);
            Assert.InRange(world.Requests(manifest).Count, 0, 1);
            Assert.Empty(world.Requests("/content/rv2/windows/files/"));
            Assert.Equal(22229, world.LocalVersionRecord);
        }
        // Whatever was fetched ahead leaves no download file behind once the fetches have let go.
        Assert.True(world.StepUntil(() => Directory.GetFiles(world.DataFolder, Updater.ManifestDownloadName + "*").Length == 0, 10));
    }
}
