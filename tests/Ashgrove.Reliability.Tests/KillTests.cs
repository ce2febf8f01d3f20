/*
 * Starts the desktop program as a separate process against a local update server, kills it during
 * an update, launches it again on the same data folder and checks the store that results. One test
 * draws its kill moments from a seeded generator; the other stalls a single pack half way, so the
 * kill point is exact. Both follow the child through its log lines, among them the stage lines
 * printed by EntryModule. StoreCheck then runs inside the test process, under a HeadlessHost
 * opened on the child's data folder.
 */
using System.Globalization;
using System.Text;
using Ashgrove.EndToEnd.Tests;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.UpdateServer;
using Xunit.Abstractions;

namespace Ashgrove.Reliability.Tests;

/// <summary>
/// The desktop program is killed (SIGKILL) at seeded random moments while it downloads and
/// commits an update; after every kill the next launch finishes the update and the store is whole.
/// ASHGROVE_KILLS sets the number of kills (8 by default), ASHGROVE_SEED the seed.
/// </summary>
public class KillTests
{
    /// <summary>
    /// BuildCode is the content built in and NextCode the release published as "2.22.30"; change
    /// that string and NextCode together.
    /// </summary>
    private const int BuildCode = 22229;
    private const int NextCode = 22230;
    private const int Modules = 40;
    /// <summary>
    /// Multiplied by a draw from 0 up to 1, so 0.25 kills 400 ms after the first download line.
    /// </summary>
    private static readonly TimeSpan DownloadWindow = TimeSpan.FromSeconds(1.6);

    private readonly ITestOutputHelper output;

    public KillTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>An entry module of its own, so that the test does not depend on the game's screens: one line per stage, quits at the end of the run.</summary>
    private const string EntryModule = """
        local names = {}
        for name, value in pairs(Updater.UpdateStage) do names[value] = name end
        local final = { Finish = true, LagNet = true, Unknow = true, DownloadApk = true }
        function main()
            local hander = UpdaterHander()
            local last = nil
            hander.onUpdateStageChanged = function(stage)
                if stage ~= last then print("reliability: stage " .. names[stage]) end
                last = stage
                if final[names[stage]] then Application.Quit() end
            end
            hander.onHandleComfirm = function(question) hander.currentConfirmResult = UpdaterHander.ConfirmResult.OK end
            Updater.SetUpdaterHander(hander)
            Updater.BeginUpdate(false)
        end
        """;

    /// <summary>
    /// Publishes a release signed with a key of the test's own; the program is given its public key
    /// (DesktopRun's releaseKey), so nothing depends on the key the build put in.
    /// </summary>
    private static (Ashgrove.ContentBuild.PublishResult Release, string PublicKey) PublishSigned(UpdateWorld world, string source, string version)
    {
        // The pair is made once per world and kept under its root, so a further release published
        // there is signed with the same key.
        var keys = Path.Combine(world.Root, "keys");
        if (!Directory.Exists(keys)) Ashgrove.ContentBuild.ReleaseSigning.MakeKeyPair(keys);
        var release = world.Publish(source, version, o => o.SignKeyFile = Path.Combine(keys, Ashgrove.ContentBuild.ReleaseSigning.PrivateKeyFile));
        return (release, Path.Combine(keys, Ashgrove.ContentBuild.ReleaseSigning.PublicKeyFile));
    }

    [Fact]
    public async Task A_kill_at_any_moment_of_download_or_commit_is_completed_by_the_next_launch()
    {
        int kills = EnvInt("ASHGROVE_KILLS", 8);
        int seed = EnvInt("ASHGROVE_SEED", 1);
        // The one generator supplies two draws per kill in a fixed order, so a seed repeats the
        // choices, though not the exact timing of the processes.
        var rng = new Random(seed);

        await using var world = new UpdateWorld();
        // Both the built-in content and the release carry the entry module, so the stage lines
        // appear whichever of them a launch runs.
        world.BuildBuiltin(world.Source([.. Sources.Installed, ("scripts/auto_update.lua", EntryModule)]));
        var (next, releaseKey) = PublishSigned(world, world.Source([.. Sources.Next, ("scripts/auto_update.lua", EntryModule), .. BigModules()]), "2.22.30");
        await world.StartServerAsync();
        // Time to hit the transfers: every content file starts late.
        world.Server!.Faults.Add(FaultRule.Latency(40, "/content/*"));
        var published = new Dictionary<int, XFat.XFatInfo> { [NextCode] = world.PublishedManifest(next) };
        world.Host.Dispose();

        var phases = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int survived = 0, leftoverTemp = 0;
        for (int i = 0; i < kills; i++)
        {
            // A new folder for each kill makes the first launch start from the built-in content
            // again.
            var data = Path.Combine(world.Root, "kill" + i);
            Directory.CreateDirectory(data);
            // About 35 in 100 kills aim at the commit: a draw of 0.70 does, one of 0.30 aims at
            // the download.
            bool atCommit = rng.NextDouble() >= 0.65;
            double delay = rng.NextDouble();

            string phase;
            using (var run = new DesktopRun(data, world.Builtin, world.Gateway!, Path.Combine(world.Root, $"kill{i}.log"), releaseKey))
            {
                if (atCommit)
                {
                    run.WaitForLine("download complete", TimeSpan.FromSeconds(60));
                    // The commit is short, so the kill comes less than 4 ms after the log line; a
                    // draw of 0.5 waits 2 ms.
                    SpinFor(TimeSpan.FromMilliseconds(delay * 4));
                }
                else
                {
                    run.WaitForLine(" start download. size(", TimeSpan.FromSeconds(60));
                    Thread.Sleep(DownloadWindow * delay);
                }
                run.Kill();
                // The program may finish before the kill reaches it. KillLog has no phase for
                // that, so a logged Finish stage is looked for first.
                phase = run.HasExited && run.Lines.Any(l => l.Contains("reliability: stage Finish", StringComparison.Ordinal))
                    ? "after the run" : KillLog.Phase(run.Lines);
            }
            phases[phase] = phases.GetValueOrDefault(phase) + 1;
            // Counted before the next launch touches the folder, and only reported. The pattern
            // takes names ending in .tmp, not the .temp files of partial transfers.
            leftoverTemp += Directory.GetFiles(data, "*.tmp", SearchOption.AllDirectories).Length;

            using (var again = new DesktopRun(data, world.Builtin, world.Gateway!, Path.Combine(world.Root, $"kill{i}-again.log"), releaseKey))
            {
                Assert.True(again.WaitForExit(TimeSpan.FromSeconds(90)), $"kill {i} ({phase}): the next launch did not end\n{again.Output}");
                Assert.True(again.ExitCode == 0, $"kill {i} ({phase}): exit code {again.ExitCode}\n{again.Output}");
                // Exit code 0 is not enough, because the entry module also quits on LagNet, Unknow
                // and DownloadApk; the last stage printed must be Finish.
                Assert.Contains("reliability: stage Finish", again.Lines.Last(l => l.Contains("reliability: stage", StringComparison.Ordinal)));
            }
            using (var host = new HeadlessHost(data))
            {
                // StoreCheck loads the manifests through the static Application settings, so these
                // must describe the child's setup before it is called.
                Application.platform = RuntimePlatform.WindowsPlayer;
                Application.streamingAssetsPath = Path.Combine(world.Builtin, Ashgrove.ContentBuild.ContentBuilder.StreamingFolder);
                StoreCheck.AssertConsistent(published, BuildCode, $"kill {i} ({phase})");
                // StoreCheck also accepts a store with no download and the build's record, so this
                // line is what demands that the update was completed.
                Assert.Equal(NextCode, Ashgrove.Shell.Shell.GamePrefs.GetInt(Ashgrove.Shell.Update.Updater.LocalVersionKey, 0));
            }
            survived++;
            Directory.Delete(data, recursive: true);
        }

        var summary = $"kills: {survived} of {kills} survived (seed {seed}); by phase: " +
            string.Join(", ", phases.Select(p => $"{p.Key} {p.Value}")) + $"; leftover temporary files {leftoverTemp}";
        output.WriteLine(summary);
        var report = Environment.GetEnvironmentVariable("ASHGROVE_RELIABILITY_REPORT");
        // Appended, so the summaries of several runs can gather in one file.
        if (!string.IsNullOrEmpty(report)) File.AppendAllText(report, summary + "\n");
        Assert.Equal(kills, survived);
        world.Relaunch();
    }

    [Fact]
    public async Task A_kill_mid_file_is_continued_by_the_next_launch_with_the_rest_of_the_file()
    {
        await using var world = new UpdateWorld();
        world.BuildBuiltin(world.Source([.. Sources.Installed, ("scripts/auto_update.lua", EntryModule)]));
        var source = world.Source([.. Sources.Installed, ("scripts/auto_update.lua", EntryModule)]);
        var blob = new byte[2 << 20];
        // Random bytes hardly compress, so the pack stays large enough to be cut in half; the
        // fixed seed gives the same blob every run.
        new Random(11).NextBytes(blob);
        UpdateWorld.AddBytes(source, "assets/ui/blob.bin", blob);
        var (next, releaseKey) = PublishSigned(world, source, "2.22.30");
        await world.StartServerAsync();
        var pack = world.PublishedManifest(next).packs.Single(p => p.name == "ui");
        // Used both to aim the stall and to find the requests afterwards, so it must equal the
        // path the program asks for.
        var path = "/content/rv2/" + UpdateWorld.Platform + "/bundle/" + pack.StoredFileName;
        // Rounds down for an odd size: 1001 bytes give 500 before the stall and 501 after it.
        long half = pack.size / 2;
        // Half the pack, then nothing: the program is killed while it waits for the rest.
        world.Server!.Faults.Add(FaultRule.Stall(0, path, afterBytes: half, count: 1));
        world.Host.Dispose();
        var data = Path.Combine(world.Root, "child");
        var partial = Path.Combine(data, XFat.bundleFolder, pack.StoredFileName + ".temp");

        using (var run = new DesktopRun(data, world.Builtin, world.Gateway!, Path.Combine(world.Root, "child.log"), releaseKey))
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // A transfer that has gone on a moment keeps its validator on disk, so a kill then loses nothing.
            while (!(File.Exists(partial) && new FileInfo(partial).Length == half && File.Exists(partial + ".validator")))
            {
                // Ends the wait after 60 seconds, or at once if the program exits by itself, and
                // shows its output.
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60) && !run.HasExited, "the partial file never held half the pack with its validator\n" + run.Output);
                Thread.Sleep(5);
            }
            run.Kill();
        }
        // Looked at again once the process is gone, since the loop saw the file while the program
        // was still running.
        Assert.Equal(half, new FileInfo(partial).Length);
        Assert.True(File.Exists(partial + ".validator"));

        using (var again = new DesktopRun(data, world.Builtin, world.Gateway!, Path.Combine(world.Root, "child-again.log"), releaseKey))
        {
            Assert.True(again.WaitForExit(TimeSpan.FromSeconds(90)), "the next launch did not end\n" + again.Output);
            Assert.Equal(0, again.ExitCode);
            Assert.Contains("reliability: stage Finish", again.Lines.Last(l => l.Contains("reliability: stage", StringComparison.Ordinal)));
            Assert.Contains(again.Lines, l => l.Contains($"UpdateResource: {pack.name} resumed after {half} bytes .", StringComparison.Ordinal));
        }
        var requests = world.Requests(path);
        Assert.Equal(2, requests.Count);
        // The second request must ask for the missing part only: for a pack of 1000 bytes,
        // "bytes=500-" answered by 206 with 500 bytes.
        Assert.Equal(($"bytes={half}-", 206, pack.size - half), (requests[1].Range, requests[1].Status, requests[1].Bytes));
        // Both answers together make exactly one pack, so no byte was sent twice.
        Assert.Equal((long)pack.size, requests.Sum(r => r.Bytes));
        using var host = new HeadlessHost(data);
        Application.platform = RuntimePlatform.WindowsPlayer;
        Application.streamingAssetsPath = Path.Combine(world.Builtin, Ashgrove.ContentBuild.ContentBuilder.StreamingFolder);
        StoreCheck.AssertConsistent(new Dictionary<int, XFat.XFatInfo> { [NextCode] = world.PublishedManifest(next) }, BuildCode, "kill mid-file");
        // A finished update leaves no partial file behind.
        Assert.False(File.Exists(partial));
    }

    /// <summary>Modules large enough that the download takes a while.</summary>
    private static IEnumerable<(string, string)> BigModules()
    {
        // The fixed seed gives the same 40 modules of 24,576 letters each, nearly a million in
        // all. Only a to z are used, so no "]]" can close the Lua string early.
        var rng = new Random(7);
        for (int m = 0; m < Modules; m++)
        {
            var text = new StringBuilder("return [[");
            for (int c = 0; c < 24 * 1024; c++) text.Append((char)('a' + rng.Next(26)));
            yield return ($"scripts/data/m{m}.lua", text.Append("]]").ToString());
        }
    }

    private static void SpinFor(TimeSpan span)
    {
        // Spins instead of sleeping, because a sleep can overrun by more than the few milliseconds
        // asked for.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < span) Thread.SpinWait(50);
    }

    /// <summary>
    /// Accepts plain digits above zero; unset, signed, zero or too large values give the fallback.
    /// </summary>
    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
