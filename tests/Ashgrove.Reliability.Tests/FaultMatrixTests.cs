/*
 * Runs the content update once for each named fault and checks how it ends and what it leaves on
 * disk. A Case pairs an expected Outcome with an action that arranges the fault, either as a
 * server rule, an edited manifest, a damaged store or a small disk. RunCase carries each through
 * the same steps: publish a release, arrange, run, check the stages and the store, take the fault
 * away, and run again to a finished update. The order matters, because the arranging needs the
 * running server and the snapshot must follow the arranging.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Ashgrove.EndToEnd.Tests;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Update;
using Ashgrove.UpdateServer;
using Stage = Ashgrove.Shell.Update.Updater.UpdateStage;

namespace Ashgrove.Reliability.Tests;

/// <summary>
/// The content update against every fault the update service can inject, on each request it
/// makes, and against a store that a previous launch left damaged. Whatever the fault, the run ends with its final report (or, for files that keep
/// failing, asks whether to go on), writes nothing outside the data folder, and leaves a store
/// from which a clean run completes the update.
/// </summary>
public class FaultMatrixTests
{
    private const string Fetch = "/api/ver/fetch";
    private const string Get = "/api/ver/get";
    /// <summary>
    /// The trailing star makes this a pattern that covers every name beginning with "fat" in the
    /// platform's folder.
    /// </summary>
    private const string Manifest = "/content/rv2/" + UpdateWorld.Platform + "/fat*";
    private const string Files = "/content/rv2/" + UpdateWorld.Platform + "/files/*";
    /// <summary>
    /// The version numbers as integers: the built-in 2.22.29 is 22229 and the published 2.22.30 is
    /// 22230.
    /// </summary>
    private const int BuildCode = 22229;
    private const int NextCode = 22230;

    /// <summary>How a faulted run must end.</summary>
    public enum Outcome
    {
        /// <summary>
        /// This name and the next two must be spelled as in Stage, since RunCase converts them by
        /// name. The other outcomes have branches of their own.
        /// </summary>
        Finish,
        LagNet,
        Unknow,
        /// <summary>A file keeps failing: the user is asked whether to retry; the answer is no, and the run ends without a report.</summary>
        AsksThenDeclined,
        /// <summary>What is left to fetch does not fit the data folder's disk: DiskFull before any file is asked for.</summary>
        DiskFull,
    }

    /// <param name="Large">the release is larger than the full disk: six more modules of 1 MiB</param>
    private sealed record Case(Outcome Expected, Action<UpdateWorld, Fixture> Arrange, bool Large = false);

    /// <summary>What a case may change beyond faults: the release, the gateway, the data folder.</summary>
    private sealed class Fixture
    {
        public required string ManifestFile { get; init; }
        /// <summary>
        /// The manifest as it was published. Edits start from these bytes, and RunCase writes them
        /// back before the clean run.
        /// </summary>
        public required byte[] ManifestBytes { get; init; }
        /// <summary>
        /// Null unless the case mounted a small file system; otherwise RunCase must enlarge it for
        /// the clean run and unmount it at the end.
        /// </summary>
        public string? Tmpfs { get; set; }
    }

    /// <summary>
    /// The key is the test's name and also labels failed store checks. The actions run inside
    /// RunCase after the server has started, which is why they may use Server, and also EscapeName,
    /// which is initialised after this table. For file faults the count decides the outcome: with
    /// count: 1 a retry succeeds and the run finishes, while without it the file goes on failing
    /// until the user is asked.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["fetch status 500"] = new(Outcome.LagNet, (w, _) => w.Server!.Faults.Add(FaultRule.Status(500, Fetch))),
        ["fetch status 404"] = new(Outcome.LagNet, (w, _) => w.Server!.Faults.Add(FaultRule.Status(404, Fetch))),
        ["get status 500"] = new(Outcome.LagNet, (w, _) => w.Server!.Faults.Add(FaultRule.Status(500, Get))),
        ["get status 404"] = new(Outcome.LagNet, (w, _) => w.Server!.Faults.Add(FaultRule.Status(404, Get))),
        ["manifest status 500"] = new(Outcome.Unknow, (w, _) => w.Server!.Faults.Add(FaultRule.Status(500, Manifest))),
        ["manifest status 404"] = new(Outcome.Unknow, (w, _) => w.Server!.Faults.Add(FaultRule.Status(404, Manifest))),
        ["file status 500 always"] = new(Outcome.AsksThenDeclined, (w, _) => w.Server!.Faults.Add(FaultRule.Status(500, Files))),
        ["file status 404 always"] = new(Outcome.AsksThenDeclined, (w, _) => w.Server!.Faults.Add(FaultRule.Status(404, Files))),
        ["file status 500 once"] = new(Outcome.Finish, (w, _) => w.Server!.Faults.Add(FaultRule.Status(500, Files, count: 1))),

        ["fetch reset mid-body"] = new(Outcome.LagNet, (w, _) => w.Server!.Faults.Add(FaultRule.ResetAfter(5, Fetch))),
        ["get reset mid-body"] = new(Outcome.LagNet, (w, _) => w.Server!.Faults.Add(FaultRule.ResetAfter(5, Get))),
        ["manifest reset mid-body"] = new(Outcome.Unknow, (w, _) => w.Server!.Faults.Add(FaultRule.ResetAfter(5, Manifest))),
        ["file reset mid-body always"] = new(Outcome.AsksThenDeclined, (w, _) => w.Server!.Faults.Add(FaultRule.ResetAfter(3, Files))),
        ["file reset mid-body once"] = new(Outcome.Finish, (w, _) => w.Server!.Faults.Add(FaultRule.ResetAfter(3, Files, count: 1))),

        ["fetch body cut short"] = new(Outcome.LagNet, (w, _) => w.Server!.Faults.Add(FaultRule.CutAfter(5, Fetch))),
        ["get body cut short"] = new(Outcome.LagNet, (w, _) => w.Server!.Faults.Add(FaultRule.CutAfter(5, Get))),
        ["manifest body cut short"] = new(Outcome.Unknow, (w, _) => w.Server!.Faults.Add(FaultRule.CutAfter(10, Manifest))),
        ["file body cut short once"] = new(Outcome.Finish, (w, _) => w.Server!.Faults.Add(FaultRule.CutAfter(3, Files, count: 1))),

        ["fetch wrong bytes"] = new(Outcome.LagNet, (w, _) => w.Server!.Faults.Add(FaultRule.Corrupt(Fetch))),
        ["get wrong bytes"] = new(Outcome.LagNet, (w, _) => w.Server!.Faults.Add(FaultRule.Corrupt(Get))),
        ["manifest wrong bytes"] = new(Outcome.Unknow, (w, _) => w.Server!.Faults.Add(FaultRule.Corrupt(Manifest))),
        ["file wrong bytes always"] = new(Outcome.AsksThenDeclined, (w, _) => w.Server!.Faults.Add(FaultRule.Corrupt(Files, fromByte: 1))),
        ["file wrong bytes once"] = new(Outcome.Finish, (w, _) => w.Server!.Faults.Add(FaultRule.Corrupt(Files, count: 1))),

        ["fetch stall past the time-out"] = new(Outcome.LagNet, (w, _) => w.Server!.Faults.Add(FaultRule.Stall(4000, Fetch))),
        ["get stall past the time-out"] = new(Outcome.LagNet, (w, _) => w.Server!.Faults.Add(FaultRule.Stall(4000, Get, afterBytes: 2))),
        ["manifest stall past the idle time-out"] = new(Outcome.Unknow, (w, _) => w.Server!.Faults.Add(FaultRule.Stall(0, Manifest, afterBytes: 4))),
        ["file stall past the idle time-out once"] = new(Outcome.Finish, (w, _) => w.Server!.Faults.Add(FaultRule.Stall(0, Files, afterBytes: 2, count: 1))),

        ["gateway down"] = new(Outcome.LagNet, (w, _) =>
        {
            // Nothing listens on this port, so the connection itself fails and no server rule is
            // involved.
            w.Gateway = "http://127.0.0.1:" + ClosedPort();
            w.Relaunch();
        }),

        ["fetch invalid JSON"] = new(Outcome.LagNet, (w, _) => w.Server!.Faults.Add(FaultRule.InvalidJson(Fetch))),
        ["get invalid JSON"] = new(Outcome.LagNet, (w, _) => w.Server!.Faults.Add(FaultRule.InvalidJson(Get))),
        ["manifest invalid JSON"] = new(Outcome.Unknow, (w, _) => w.Server!.Faults.Add(FaultRule.InvalidJson(Manifest))),

        ["manifest with a repeated file name"] = new(Outcome.Unknow, (_, f) => EditManifest(f, m =>
        {
            var files = (JsonArray)m["files"]!;
            // A JSON node can have only one parent, so adding the existing entry itself would
            // throw; the clone makes a true duplicate.
            files.Add(files[0]!.DeepClone());
        })),
        ["manifest with a repeated pack name"] = new(Outcome.Unknow, (_, f) => EditManifest(f, m =>
        {
            var packs = (JsonArray)m["packs"]!;
            var copy = packs[0]!.DeepClone();
            // The two packs now share a name but disagree on the checksum, so they cannot be taken
            // for one harmless repeated entry.
            copy["checksum"] = 12345;
            packs.Add(copy);
        })),
        ["manifest file name leaving the store"] = new(Outcome.Unknow, (_, f) => EditManifest(f, m => m["files"]![0]!["name"] = "../../../" + EscapeName)),
        ["manifest pack name leaving the store"] = new(Outcome.Unknow, (_, f) => EditManifest(f, m => m["packs"]![0]!["name"] = "../../" + EscapeName)),
        ["manifest file name that is absolute"] = new(Outcome.Unknow, (_, f) => EditManifest(f, m => m["files"]![0]!["name"] = Path.GetTempPath() + EscapeName)),

        // The store a previous launch left is damaged: the run starts over from the built-in manifest.
        ["store: downloaded manifest cut short"] = new(Outcome.Finish, (w, _) => DamageInstalledManifest(w, b => b[..(b.Length / 2)])),
        ["store: downloaded manifest blank"] = new(Outcome.Finish, (w, _) => DamageInstalledManifest(w, b => "\n  \n"u8.ToArray())),
        ["store: downloaded manifest repeats a name"] = new(Outcome.Finish, (w, _) => DamageInstalledManifest(w, b =>
        {
            // The result is still well-formed JSON, so this damage is found only by looking at the
            // names, unlike the cut and blank manifests.
            var m = JsonNode.Parse(b)!;
            var files = (JsonArray)m["files"]!;
            files.Add(files[0]!.DeepClone());
            return System.Text.Encoding.UTF8.GetBytes(m.ToJsonString());
        })),
        ["store: files folder is a plain file"] = new(Outcome.Unknow, (w, _) => PlainFileFor(w, XFat.luaFolder)),
        ["store: bundle folder is a plain file"] = new(Outcome.Unknow, (w, _) => PlainFileFor(w, XFat.bundleFolder)),
    };

    /// <summary>
    /// Kept out of Cases because it has to mount a tmpfs, so it runs only through the test marked
    /// TmpfsFact. The release is 6 MiB and the disk 2 MiB.
    /// </summary>
    private static readonly Case FullDisk = new(Outcome.DiskFull, (w, f) => f.Tmpfs = Tmpfs.Mount(w.DataFolder, "2m"), Large: true);

    /// <summary>A name whose appearance anywhere in the temporary folder means a write left the store.</summary>
    private static readonly string EscapeName = "ashgrove-escape-" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// Only the names are passed to the theory; the delegates in a Case cannot be serialised, so
    /// the test looks the case up again.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public Task A_fault_ends_the_run_as_it_should_and_the_store_stays_whole(string name) => RunCase(name, Cases[name]);

    /// <summary>The data folder is a 2 MB tmpfs and the release is 6 MB: the run stops before any file is fetched.</summary>
    [TmpfsFact]
    public Task A_full_disk_is_found_before_any_file_and_the_store_stays_whole() => RunCase("full disk", FullDisk);

    /// <summary>
    /// Takes one case from an empty world to a completed update. The first half checks the faulted
    /// run, the second that the store it left can still be updated.
    /// </summary>
    private static async Task RunCase(string name, Case c)
    {
        await using var world = new UpdateWorld();
        Fixture? fixture = null;
        try
        {
            world.BuildBuiltin(world.Source(Sources.Installed));
            var next = world.Publish(world.Source([.. Sources.Next, .. (c.Large ? LargeModules() : [])]), "2.22.30");
            await world.StartServerAsync();
            // The releases the store may legitimately hold, by version code, for the consistency
            // checks below.
            var published = new Dictionary<int, XFat.XFatInfo> { [NextCode] = world.PublishedManifest(next) };
            var manifestFile = Path.Combine(world.Releases, next.ManifestPath);
            fixture = new Fixture { ManifestFile = manifestFile, ManifestBytes = File.ReadAllBytes(manifestFile) };

            // Comes before the snapshot, so files changed by the arranging itself do not count as
            // writes of the update.
            c.Arrange(world, fixture);
            // Small time-outs, so that stalls end quickly.
            Updater.httpTimeout = 1;
            Updater.TransferIdleTimeoutSeconds = 1;
            // Has to be queued before the run, which may ask whether to retry a failing file. The
            // answer declines, so the run ends instead of trying again.
            world.Answers.Enqueue(UpdaterHander.ConfirmResult.CANCEL);

            // Covers the world's root without the data folder, the one place the update may write
            // to.
            var before = new TreeSnapshot(world.Root, world.DataFolder);
            var escapesBefore = Escapes();
            world.Run();
            Assert.Empty(new TreeSnapshot(world.Root, world.DataFolder).ChangedSince(before));
            // The temporary folder lies outside the snapshot, so names escaping that far are
            // looked for separately.
            Assert.Equal(escapesBefore, Escapes());

            var stages = world.Stages.ToList();
            switch (c.Expected)
            {
                case Outcome.DiskFull:
                    Assert.Equal(Stage.DiskFull, stages.Last());
                    // The report carries the size in megabytes with exactly two decimals: "4.00M"
                    // passes, "4M" does not.
                    Assert.Matches(@"^[0-9]+\.[0-9]{2}M$", world.Reports.Last().Info);
                    Assert.Equal(0f, world.Reports.Last().Progress);
                    Assert.DoesNotContain(Stage.DownloadRes, stages);
                    // Without its star the fault pattern becomes a plain prefix. Together with the
                    // bundle check below, this shows that no file of either kind was requested.
                    Assert.Empty(world.Requests(Files.TrimEnd('*')));
                    Assert.Empty(world.Requests("/content/rv2/" + UpdateWorld.Platform + "/bundle/"));
                    Assert.Contains(Log.Memory.Messages, m => m.StartsWith("DownloadResourceList: not enough disk space, need ", StringComparison.Ordinal));
                    break;
                case Outcome.AsksThenDeclined:
                    Assert.Contains(world.Questions, q => q.StartsWith(nameof(UpdaterHander.ComfirmState.RETRY_DOWNLOAD_FILE), StringComparison.Ordinal));
                    // The run stops in the download stage, so there is no closing report to look
                    // for.
                    Assert.Equal(Stage.DownloadRes, stages.Last());
                    Assert.DoesNotContain(Stage.Finish, stages);
                    break;
                default:
                    // Outcome.LagNet becomes Stage.LagNet through its name; a name that Stage
                    // lacks would throw here.
                    var final = Enum.Parse<Stage>(c.Expected.ToString());
                    Assert.Equal(final, stages.Last());
                    // Exactly one final report, and nothing after it.
                    Assert.Single(stages, s => s is Stage.Finish or Stage.LagNet or Stage.Unknow or Stage.DownloadApk);
                    break;
            }
            // Both marks are needed to fail, so a message that merely mentions an exception passes
            // while one with a stack trace does not.
            Assert.DoesNotContain(Log.Memory.Entries, e => e.Message.Contains("Exception:", StringComparison.Ordinal) && e.Message.Contains("   at ", StringComparison.Ordinal));

            // The store is judged after a relaunch, as the next launch would find it.
            world.Relaunch();
            StoreCheck.AssertConsistent(published, BuildCode, name);

            // With the fault gone, the next launch completes the update from what was left.
            world.Server!.Faults.Clear();
            // Where the case did not edit the manifest, this writes the same bytes again and
            // changes nothing.
            File.WriteAllBytes(fixture.ManifestFile, fixture.ManifestBytes);
            // Six modules of 1 MiB cannot fit in the first 2 MiB, so the clean run needs the
            // larger size.
            if (fixture.Tmpfs != null) Tmpfs.Resize(fixture.Tmpfs, "32m");
            // Undoes the closed port of the "gateway down" case; elsewhere the address is already
            // this one.
            world.Gateway = world.Server.BaseUrl;
            world.Relaunch();
            world.Run();
            Assert.Equal(Stage.Finish, world.Stages.Last());
            // Checked after another relaunch, so the finished update has to hold on disk and not
            // just in memory.
            world.Relaunch();
            StoreCheck.AssertConsistent(published, BuildCode, name + ", then a clean run");
            Assert.Equal(NextCode, world.LocalVersionRecord);
        }
        finally
        {
            if (fixture?.Tmpfs != null)
            {
                // The host goes first, since files it still holds open would keep the mount busy.
                // The fixture is null if the setup failed before it was made.
                world.Host.Dispose();
                Tmpfs.Unmount(fixture.Tmpfs);
            }
        }
    }

    /// <summary>
    /// Each module is a Lua long string of one letter repeated 1 &lt;&lt; 20 = 1,048,576 times.
    /// Module 0 holds 'a', module 1 'b' and so on, so no two have the same content.
    /// </summary>
    private static IEnumerable<(string, string)> LargeModules() =>
        Enumerable.Range(0, 6).Select(i => ($"scripts/large{i}.lua", "return [[" + new string((char)('a' + i), 1 << 20) + "]]"));

    /// <summary>
    /// Changes the manifest on the server's side, starting from the published bytes and not from
    /// the file's current content.
    /// </summary>
    private static void EditManifest(Fixture f, Action<JsonNode> edit)
    {
        var m = JsonNode.Parse(f.ManifestBytes)!;
        edit(m);
        File.WriteAllText(f.ManifestFile, m.ToJsonString());
    }

    // A launch installs the release; then its downloaded manifest is damaged as a cut write or a bad disk would.
    private static void DamageInstalledManifest(UpdateWorld w, Func<byte[], byte[]> damage)
    {
        w.Run();
        // The install has to succeed first, or there would be no downloaded manifest to damage.
        Assert.Equal(Stage.Finish, w.Stages.Last());
        File.WriteAllBytes(w.ExternalManifest, damage(File.ReadAllBytes(w.ExternalManifest)));
        w.Relaunch();
    }

    /// <summary>
    /// Must run before anything creates the folder: writing a file where a directory stands would
    /// throw. Afterwards the update cannot create the folder it needs.
    /// </summary>
    private static void PlainFileFor(UpdateWorld w, string folder)
    {
        var path = Path.Combine(w.DataFolder, folder);
        File.WriteAllText(path, "not a folder");
    }

    /// <summary>
    /// Looks only at the top level of the temporary folder. Sorting makes two results comparable,
    /// because the enumeration order is not guaranteed.
    /// </summary>
    private static List<string> Escapes() =>
        Directory.EnumerateFileSystemEntries(Path.GetTempPath(), EscapeName + "*").ToList().Order(StringComparer.Ordinal).ToList();

    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port. The listener is stopped before the number is
        // returned, so connections to it are refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
