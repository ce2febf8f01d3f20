/*
 * Proves that an interrupted pack download continues from the bytes on disk, and that it starts
 * over when those bytes can't be used. The shared setup publishes a release with one large pack; a
 * test then adds fault rules for that pack's path, which cut, stall or corrupt a limited number of
 * answers. The client is driven through the static Updater, either to the end with Run or step by
 * step when the test must act mid-transfer. Results are read from the server's request log, the
 * client's log and the files left in the data folder.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Update;
using Ashgrove.UpdateServer;
using Stage = Ashgrove.Shell.Update.Updater.UpdateStage;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>A file transfer that is cut off is continued where it stopped, by the next attempt of the same run or of a later one.</summary>
public class ResumeTests
{
    private const string Bundle = "/content/rv2/" + UpdateWorld.Platform + "/bundle/";
    /// <summary>
    /// Lies well inside the 400,000-byte blob, so a cut here leaves both a partial to keep and a
    /// rest to fetch.
    /// </summary>
    private const int CutAt = 100_000;

    // A release whose pack holds 400 KB of noise, and the pack's entry.
    private static async Task<(UpdateWorld World, XFat.Pack Pack, string Path)> WorldAsync()
    {
        var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        var source = world.Source(Sources.Installed);
        var blob = new byte[400_000];
        new Random(3).NextBytes(blob);
        UpdateWorld.AddBytes(source, "assets/ui/blob.bin", blob);
        var published = world.Publish(source, "2.22.30");
        await world.StartServerAsync();
        var pack = world.PublishedManifest(published).packs.Single(p => p.name == "ui");
        // The request path uses the stored name, built from name and checksum; the same string
        // selects the faults and filters the request log.
        return (world, pack, Bundle + XFat.GetStoredFileName(pack.name, pack.checksum));
    }

    /// <summary>
    /// The partial sits beside the final file, under its stored name plus ".temp".
    /// </summary>
    private static string PartialOf(UpdateWorld world, XFat.Pack pack) => Path.Combine(world.DataFolder, XFat.bundleFolder, pack.StoredFileName + ".temp");

    /// <summary>
    /// Handles only the open-ended form: "bytes=100000-" loses its prefix and its final dash and
    /// gives 100000. A request without a Range must not be passed in.
    /// </summary>
    private static long RangeStart(RequestLogEntry e) => long.Parse(e.Range!["bytes=".Length..^1]);

    [Fact]
    public async Task A_cut_transfer_is_continued_by_the_retry_with_the_rest_of_the_file()
    {
        var (world, pack, path) = await WorldAsync();
        await using var _ = world;
        world.Server!.Faults.Add(FaultRule.CutAfter(CutAt, path, count: 1));

        world.Run();

        Assert.Equal(Stage.Finish, world.Stages.Last());
        var requests = world.Requests(path);
        Assert.Equal(2, requests.Count);
        // The status went out before the cut, so it is still 200; only Completed shows that the
        // body fell short.
        Assert.Equal((200, false, null), (requests[0].Status, requests[0].Completed, requests[0].Range));
        long from = RangeStart(requests[1]);
        // A range, not an exact value, because the client may have stored fewer bytes than the
        // server sent before the connection broke.
        Assert.InRange(from, 1, CutAt);
        Assert.Equal((206, pack.size - from), (requests[1].Status, requests[1].Bytes));
        // A leading quote means a strong ETag; a weak one starts with W/ and can't be used to join
        // byte ranges.
        Assert.StartsWith("\"", requests[1].IfRange);
        Assert.Contains($"UpdateResource: {pack.name} resumed after {from} bytes .", Log.Memory.Messages);
        Assert.Equal(pack.checksum, GUtility.ComputeFileChecksum(Path.Combine(world.DataFolder, XFat.bundleFolder, pack.StoredFileName)));
        // The trailing wildcard also catches the ".temp.validator" file.
        Assert.Empty(Directory.GetFiles(world.DataFolder, "*.temp*", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task A_file_that_changed_on_the_server_is_fetched_whole_again()
    {
        var (world, pack, path) = await WorldAsync();
        await using var _ = world;
        // The stalled transfer ends only when the client gives up on it, so a short limit keeps
        // the test quick.
        Updater.TransferIdleTimeoutSeconds = 1;
        world.Server!.Faults.Add(FaultRule.Stall(0, path, afterBytes: CutAt, count: 1));

        Updater.BeginUpdate(false);
        // Some bytes must be on disk before the file changes, or the retry would have nothing to
        // continue and would send no Range.
        Assert.True(world.StepUntil(() => File.Exists(PartialOf(world, pack)) && new FileInfo(PartialOf(world, pack)).Length > 0));
        // Republished in place: the same name with a new modification time, so a new ETag.
        File.SetLastWriteTimeUtc(Path.Combine(world.Releases, path.TrimStart('/')), DateTime.UtcNow.AddHours(1));
        Assert.True(world.StepUntil(() => !Updater.IsRunning));

        Assert.Equal(Stage.Finish, world.Stages.Last());
        var requests = world.Requests(path);
        Assert.Equal(2, requests.Count);
        Assert.NotNull(requests[1].Range);
        // The client did ask for the rest, but its If-Range no longer matches, so the server
        // answers 200 with the whole file.
        Assert.Equal((200, (long)pack.size), (requests[1].Status, requests[1].Bytes));
        Assert.DoesNotContain(Log.Memory.Messages, m => m.Contains(" resumed after ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_resumed_file_whose_sum_is_wrong_is_deleted_and_fetched_from_zero()
    {
        var (world, pack, path) = await WorldAsync();
        await using var _ = world;
        world.Server!.Faults.Add(FaultRule.CutAfter(CutAt, path, count: 1));
        // The first request takes the cut and the resumed one the corruption. Both rules are then
        // used up, so the third answer is sound.
        world.Server.Faults.Add(FaultRule.Corrupt(path, fromByte: 10, count: 1));

        world.Run();

        Assert.Equal(Stage.Finish, world.Stages.Last());
        var requests = world.Requests(path);
        Assert.Equal([200, 206, 200], requests.Select(r => r.Status));
        // No Range here shows that the bad partial was thrown away; continuing it would keep the
        // wrong bytes and fail the sum again.
        Assert.Null(requests[2].Range);
        Assert.Equal(pack.size, requests[2].Bytes);
        Assert.Single(Log.Memory.Messages, m => m.StartsWith($"UpdateResource: {pack.name} checksum error {pack.checksum} : ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_run_stopped_mid_file_keeps_the_partial_and_the_next_run_continues_it(bool relaunch)
    {
        var (world, pack, path) = await WorldAsync();
        await using var _ = world;
        world.Server!.Faults.Add(FaultRule.Stall(0, path, afterBytes: CutAt, count: 1));

        Updater.BeginUpdate(false);
        // Waits for exactly CutAt bytes, which lets the checks below name the resume offset as a
        // fixed number.
        Assert.True(world.StepUntil(() => File.Exists(PartialOf(world, pack)) && new FileInfo(PartialOf(world, pack)).Length == CutAt));
        // Taken before the host goes away: the stalled request is logged only when it ends, so one
        // more entry means the server has seen the cut.
        int served = world.Server.RequestLog.Entries.Count;
        if (relaunch)
        {
            // The process goes away: a reset ends its transfers, cut off at once, as the server sees.
            world.Host.Dispose();
            await world.Server.RequestLog.WaitForCountAsync(served + 1).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(CutAt, new FileInfo(PartialOf(world, pack)).Length);
            // The validator has to outlive the process along with the partial, since the next
            // launch has only the disk to go by.
            Assert.True(File.Exists(PartialOf(world, pack) + ".validator"));
            world.Relaunch();
            world.Run();
        }
        else
        {
            // A new run stops this one; its list waits until the cut transfer has let go of the file.
            world.Run();
        }

        Assert.Equal(Stage.Finish, world.Stages.Last());
        // The cut-off answer is logged once the server has seen its client go, which may come after the second.
        Assert.True(world.StepUntil(() => world.Requests(path).Count == 2, 10));
        // Picked by its Range, not by position, as the two entries may be logged in either order.
        var resumed = world.Requests(path).Single(r => r.Range != null);
        Assert.Equal(($"bytes={CutAt}-", 206, pack.size - CutAt), (resumed.Range, resumed.Status, resumed.Bytes));
        Assert.False(File.Exists(PartialOf(world, pack)));
        Assert.False(File.Exists(PartialOf(world, pack) + ".validator"));
    }
}
