/*
 * Checks that an update which fails at its last step, installing the manifest, can be repeated
 * without restarting. A folder in the manifest's place makes the first run fail; once it is
 * removed, the second run must finish.
 */
using Ashgrove.EndToEnd.Tests;
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;
using Stage = Ashgrove.Shell.Update.Updater.UpdateStage;

namespace Ashgrove.Reliability.Tests;

public class CommitFailureTests
{
    [Fact]
    public async Task A_commit_that_fails_leaves_the_running_version_so_a_second_run_in_the_same_process_installs()
    {
        await using var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        var next = world.Publish(world.Source(Sources.Next), "2.22.30");
        await world.StartServerAsync();
        // The manifest cannot be written where a folder of its name stands.
        var obstacle = Path.Combine(world.DataFolder, "fat");
        Directory.CreateDirectory(obstacle);

        world.Run();

        Assert.Equal(Stage.Unknow, world.Stages.Last());
        Assert.DoesNotContain(Stage.Finish, world.Stages);
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Updater: installing the manifest failed. ", StringComparison.Ordinal));
        // The version must still be that of the built-in content, not the 2.22.30 that was
        // published.
        Assert.Equal("2.22.29", GameConfig.version.GetVersion());
        // The table in memory is again what the store holds: the built-in one.
        Assert.False(Ashgrove.Shell.Resource.XFat.Instance.isExternal);

        Directory.Delete(obstacle);
        world.Reports.Clear();
        // There is no relaunch before this run, so it works with whatever state the failed one
        // left in memory.
        world.Run();

        Assert.Equal(Stage.Finish, world.Stages.Last());
        Assert.Equal(22230, world.LocalVersionRecord);
        world.AssertLoadedTableInstalled(world.PublishedManifest(next));
    }
}
