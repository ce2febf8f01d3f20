/*
 * Measures what verifying a signed release adds to a content update. Run prints the figures and
 * Rows returns them for the suite; both go through Case, which publishes one source folder twice,
 * serves each copy from its own server and times Update against them in turn. Update drives one
 * run frame by frame on a new data folder and throws if it did not really install the release. The
 * updater's settings are static, so runs must follow one another and each sets them again.
 */
using System.Diagnostics;
using Ashgrove.ContentBuild;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;
using Ashgrove.UpdateServer;

namespace Ashgrove.Bench;

/// <summary>
/// The cost of signed releases: the same release published twice, once signed, updated from the
/// local update server with the client's key set and without one, alternately in one run. Frames
/// are not paced, so the difference is the list, its signature and the digests, not frame waits.
/// </summary>
public static class SignedUpdateBenchmark
{
    public static int Run(BenchArgs args)
    {
        int reps = args.Int("reps", 5);
        int status = 0;
        // The first case is heavy in bytes (100 MiB), the second in file count (2,000 files, about
        // 7.8 MiB), so per-byte and per-file costs show separately. A failed case sets the status
        // to 1 but does not stop the next one.
        foreach (var (count, size) in new[] { (100, 1 << 20), (2000, 4 << 10) })
            status |= Case(count, size, reps) == null ? 1 : 0;
        return status;
    }

    /// <summary>The suite's rows: each case signed beside unsigned, in one run.</summary>
    public static IEnumerable<SuiteRow> Rows(int reps)
    {
        foreach (var (count, size, name) in new[] { (100, 1 << 20, "100 x 1 MiB"), (2000, 4 << 10, "2,000 x 4 KiB") })
        {
            // Thrown while the caller enumerates; the suite catches this type and puts a "not
            // measured" row in its table.
            if (Case(count, size, reps) is not { } t) throw new InvalidOperationException("the signed update benchmark failed");
            yield return SuiteRow.Compared($"update {name} signed (list and every file verified)", SuiteRow.F($"{t.Signed * 1000:0} ms"),
                SuiteRow.F($"{t.Unsigned * 1000:0} ms unsigned"), t.Signed / t.Unsigned);
        }
    }

    /// <summary>
    /// Best times in seconds, or null after an InvalidOperationException, whose message goes to
    /// stderr. With reps at 0 the lists stay empty and Min throws that same type, so the case
    /// counts as failed.
    /// </summary>
    private static (double Unsigned, double Signed)? Case(int count, int size, int reps)
    {
        var root = Path.Combine(Path.GetTempPath(), "ashgrove-bench-signed-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The device starts with a single 16-byte module of variant 0, while the release is
            // variant 1, so its files have to be downloaded.
            var builtin = UpdateBenchmark.Source(root, "installed", 1, 16, 0);
            var next = UpdateBenchmark.Source(root, "next", count, size, 1);
            // The output must be root/builtin, where UpdateBenchmark.Device looks for the built-in
            // content.
            new ContentBuilder(builtin, Path.Combine(root, "builtin")).Build();
            var keys = Path.Combine(root, "keys");
            ReleaseSigning.MakeKeyPair(keys);
            var plain = Path.Combine(root, "plain");
            var signed = Path.Combine(root, "signed");
            new ContentPublisher(next, plain, new PublishOptions { VersionCode = 22230, Platform = "windows" }).Publish();
            // Same source, version and platform as the plain release; only the signing key
            // differs.
            new ContentPublisher(next, signed, new PublishOptions { VersionCode = 22230, Platform = "windows", SignKeyFile = Path.Combine(keys, ReleaseSigning.PrivateKeyFile) }).Publish();
            using var key = ReleaseList.ReadKey(File.ReadAllText(Path.Combine(keys, ReleaseSigning.PublicKeyFile)), isPrivate: false);

            var plainServer = new UpdateServerHost();
            var signedServer = new UpdateServerHost();
            // Set-up before the engine runs: nothing waits on the main thread's frames yet.
            var plainUrl = plainServer.StartAsync(new UpdateServerOptions { ReleasesFolder = plain }).GetAwaiter().GetResult();
            var signedUrl = signedServer.StartAsync(new UpdateServerOptions { ReleasesFolder = signed }).GetAwaiter().GetResult();
            try
            {
                var unsignedTimes = new List<double>();
                var signedTimes = new List<double>();
                // A warm-up of each, then rounds in alternating order, so neither side always runs second.
                Update(root, plainUrl, null, "warm-u");
                Update(root, signedUrl, key, "warm-s");
                for (int r = 0; r < reps; r++)
                {
                    if (r % 2 == 0) unsignedTimes.Add(Update(root, plainUrl, null, "u" + r));
                    // Always runs, between the two conditional unsigned runs: round 0 goes
                    // unsigned, signed; round 1 signed, unsigned; round 2 as round 0.
                    signedTimes.Add(Update(root, signedUrl, key, "s" + r));
                    if (r % 2 == 1) unsignedTimes.Add(Update(root, plainUrl, null, "u" + r));
                }
                double u = unsignedTimes.Min(), s = signedTimes.Min();
                Console.WriteLine($"signed update: {count} files of {size >> 10} KiB, best of {reps}");
                Console.WriteLine($"  unsigned release, no key  {u * 1000,9:0.0} ms");
                Console.WriteLine($"  signed release, verified  {s * 1000,9:0.0} ms");
                Console.WriteLine($"  ratio signed / unsigned: {s / u:0.00}x");
                return (u, s);
            }
            finally
            {
                // Both servers stop before the outer finally deletes the folders they serve.
                plainServer.DisposeAsync().AsTask().GetAwaiter().GetResult();
                signedServer.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // Seconds from BeginUpdate to the end of a run from a fresh data folder.
    private static double Update(string root, string gateway, System.Security.Cryptography.ECDsa? key, string name)
    {
        // The name must be unique within a case, so that no run finds files of an earlier one.
        var data = Path.Combine(root, "data-" + name);
        using var host = UpdateBenchmark.Device(root, data, gateway);
        Updater.SetUpdaterHander(new UpdaterHander());
        // Null matters here too: it clears the key that the previous signed run left in the static
        // property.
        Updater.ReleaseKey = key;
        Application.targetFrameRate = -1;

        // Started after the device is up, so booting is not counted.
        var clock = Stopwatch.StartNew();
        Updater.BeginUpdate(false);
        while (Updater.IsRunning)
        {
            host.Step();
            if (clock.Elapsed > TimeSpan.FromMinutes(5)) throw new InvalidOperationException("the update did not end within 5 minutes");
        }
        double seconds = clock.Elapsed.TotalSeconds;
        // 22230 is the version both releases are published with; the default of 0 makes a missing
        // entry fail as well.
        if (GamePrefs.GetInt(Updater.LocalVersionKey, 0) != 22230)
            throw new InvalidOperationException("the update did not finish: " + string.Join(" | ", Log.Memory.Messages.TakeLast(5)));
        // Without this check, a run that skipped verification would pass as a signed figure.
        if (key != null && !Log.Memory.Messages.Any(m => m.StartsWith("Updater.UpdateResource: release list verified.", StringComparison.Ordinal)))
            throw new InvalidOperationException("the signed run did not verify its release list");
        Directory.Delete(data, recursive: true);
        return seconds;
    }
}
