using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Update;
using Ashgrove.UpdateServer;
using Stage = Ashgrove.Shell.Update.Updater.UpdateStage;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>A run that dies part-way leaves a store from which the next launch completes the update.</summary>
public class InterruptedUpdateTests
{
    private const string Files = "/content/rv2/" + UpdateWorld.Platform + "/files/";

    [Fact]
    public async Task A_process_that_dies_during_a_download_is_completed_by_the_next_launch()
    {
        await using var world = new UpdateWorld();
        var installed = world.BuildBuiltin(world.Source(Sources.Installed));
        var next = world.Publish(world.Source(Sources.Next), "2.22.30");
        await world.StartServerAsync();
        var manifest = world.PublishedManifest(next);
        // Loose files come after packs, in manifest order: hold the last changed one mid-transfer.
        var last = manifest.files.Where(f => installed.files.All(i => i.name != f.name || i.checksum != f.checksum)).Last();
        var lastPath = Files + XFat.GetStoredFileName(last.name, last.checksum);
        world.Server!.Faults.Add(FaultRule.Stall(1500, lastPath, afterBytes: 3, count: 1));

        Updater.BeginUpdate(false);
        Assert.True(world.StepUntil(() => Log.Memory.Messages.Contains($"UpdateResource: {last.name} start download. size({last.size})")));
        world.StepUntil(() => File.Exists(Path.Combine(world.DataFolder, "files", last.StoredFileName + ".temp")), 5);
        int installedBefore = Directory.GetFiles(Path.Combine(world.DataFolder, "files")).Count(f => !f.EndsWith(".temp", StringComparison.Ordinal));

        // The process dies: nothing runs any more, its transfer included, which the server sees end.
        int served = world.Server.RequestLog.Entries.Count;
        world.Host.Dispose();
        await world.Server.RequestLog.WaitForCountAsync(served + 1).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(installedBefore >= 1, "a file before the held one was installed");
        Assert.False(File.Exists(world.ExternalManifest));

        world.Relaunch();
        Assert.Equal(22229, world.LocalVersionRecord);
        world.Run();

        Assert.Equal(Stage.Finish, world.Stages.Last());
        Assert.Equal(22230, world.LocalVersionRecord);
        world.AssertLoadedTableInstalled(manifest);
        Assert.Empty(Directory.GetFiles(world.DataFolder, "*.temp", SearchOption.AllDirectories));
        Assert.Contains(Log.Memory.Messages, m => m.StartsWith("DownloadResourceList file have downloaded:", StringComparison.Ordinal));
        // A file of up to 128 KiB is written in one piece: it leaves no partial, and comes whole.
        var again = world.Server.RequestLog.Entries.Last(e => e.Path == lastPath);
        Assert.Equal((null, 200, (long)last.size), (again.Range, again.Status, again.Bytes));
    }

    [Fact]
    public async Task A_damaged_downloaded_manifest_is_dropped_and_the_update_reuses_the_files_it_finds()
    {
        await using var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        var next = world.Publish(world.Source(Sources.Next), "2.22.30");
        await world.StartServerAsync();
        world.Run();
        var manifest = world.PublishedManifest(next);
        // A cut write of the manifest, and one downloaded file lost with it.
        var bytes = File.ReadAllBytes(world.ExternalManifest);
        File.WriteAllBytes(world.ExternalManifest, bytes[..(bytes.Length / 3)]);
        var lost = manifest.files.First(f => File.Exists(Path.Combine(world.DataFolder, "files", f.StoredFileName)));
        File.Delete(Path.Combine(world.DataFolder, "files", lost.StoredFileName));
        int downloads = world.Requests(Files).Count;
        world.Relaunch();

        world.Run();

        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(world.ExternalManifest, StringComparison.Ordinal));
        Assert.Contains($"[XFat.DeleteLocal] {world.ExternalManifest}", Log.Memory.Messages);
        Assert.Contains("SaveLocalVersion: 22229", Log.Memory.Messages);
        Assert.Equal(Stage.Finish, world.Stages.Last());
        Assert.Equal([Files + lost.StoredFileName], world.Requests(Files).Skip(downloads).Select(r => r.Path));
        Assert.Equal(22230, world.LocalVersionRecord);
        world.AssertLoadedTableInstalled(manifest);
    }

    [Theory]
    [InlineData("fat")]
    [InlineData("preferences")]
    public async Task A_commit_that_fails_part_way_is_completed_by_the_next_launch(string blocked)
    {
        await using var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        var next = world.Publish(world.Source(Sources.Next), "2.22.30");
        await world.StartServerAsync();
        // A folder where the commit writes a file: that write fails as a crash at that step would leave it.
        var obstacle = Path.Combine(world.DataFolder, blocked);
        Directory.CreateDirectory(obstacle);

        world.Run();

        Assert.Equal(Stage.Unknow, world.Stages.Last());
        int downloads = world.Requests(Files).Count;
        Assert.True(downloads > 0);
        Directory.Delete(obstacle);
        world.Relaunch();
        // Whatever the failed step left, the saved record never names content that is not installed.
        Assert.NotEqual(22230, world.LocalVersionRecord);

        world.Run();

        Assert.Equal(Stage.Finish, world.Stages.Last());
        Assert.Equal(22230, world.LocalVersionRecord);
        world.AssertLoadedTableInstalled(world.PublishedManifest(next));
        Assert.Equal(downloads, world.Requests(Files).Count);
    }
}
