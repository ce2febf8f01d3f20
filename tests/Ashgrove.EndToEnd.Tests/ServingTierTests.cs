/*
 * Release-day tests of the serving tier, with real processes and files under a temporary folder
 * that each test makes and deletes. Release writes the built-in content and publishes the next
 * version, then ServingStack starts the tier, the origin and the version service copies over that
 * releases folder. The tests send players or plain HTTP requests at it and judge the outcome by
 * request counts at the origin and at the copies. Content has to be published before the stack
 * starts, except where a publish under a running stack is the thing being tested.
 */
using Ashgrove.ContentBuild;
using Ashgrove.UpdateServer;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>
/// Release day on one machine: players updating through Varnish in front of nginx and two version
/// service copies, all configured by the content build's deploy configurations.
/// </summary>
public class ServingTierTests
{
    private const int Players = 50;
    /// <summary>
    /// Version 2.22.30 written as one number; the built-in content is 2.22.29, so each player has
    /// an update to fetch.
    /// </summary>
    private const int Version = 22230;

    [Theory]
    [InlineData("nothing")]
    [InlineData("the origin")]
    [InlineData("a version service copy")]
    public async Task Fifty_players_update_through_the_tier_when_half_way_stops(string stopped)
    {
        var root = Path.Combine(Path.GetTempPath(), "ashgrove-load-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (builtin, releases) = Release(root);
            await using var stack = await ServingStack.StartAsync(root, releases, copies: 2);
            // Set by the half-way step and read after the run, so the lambda captures it. It stays
            // 0 in the other cases, which do not look at it.
            int copyAnswersAtStop = 0;
            Func<Task>? halfway = stopped switch
            {
                "the origin" => async () =>
                {
                    stack.StopOrigin();
                    await PastTheGatewayAnswersAge();
                },
                "a version service copy" => async () =>
                {
                    await stack.StopCopyAsync(0);
                    // Counted after copy 0 has stopped and before the wait, so any later entry is
                    // a request that reached the remaining copy once it was alone.
                    copyAnswersAtStop = stack.Copies[1].RequestLog.Entries.Count;
                    await PastTheGatewayAnswersAge();
                },
                _ => null,
            };

            // Play runs to its end inside the callback, before a task exists to return, so the
            // players go one at a time. Each gets a folder of its own by index; a shared one would
            // let the second player find the first one's files already installed and request
            // nothing.
            var report = await LoadRun.RunAsync(stack, Players, parallel: 1,
                (i, _) => Task.FromResult(LoadPlayer.Play(builtin, Path.Combine(root, "players", i.ToString(System.Globalization.CultureInfo.InvariantCulture)), stack.TierUrl, Version, TimeSpan.FromSeconds(60))),
                halfway);

            Assert.True(report.Failed.Count == 0, report.ToString());
            // The manifest, two loose files and the pack: each fetched from the origin once.
            Assert.Equal(4, report.DistinctFiles);
            // Equality with the distinct count rules out refetching: 50 players need 4 files each,
            // and a single repeated fetch would make this 5 against 4. The report is the message,
            // so a failure shows its figures.
            Assert.True(report.OriginFileRequests == report.DistinctFiles, report.ToString());
            Assert.True(report.TierBytes > 0);
            // With the copy stopped, success alone could come from answers the tier still held.
            // Growth in the other copy's log shows that requests really moved over to it.
            if (stopped == "a version service copy")
                Assert.True(stack.Copies[1].RequestLog.Entries.Count > copyAnswersAtStop, "the tier never asked the origin again after the copy stopped");
        }
        finally
        {
            // The stack is declared inside the try block, so it is disposed before this runs and
            // its processes no longer use the folder.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task Every_copy_answers_the_same_and_sees_a_publish_at_once()
    {
        var root = Path.Combine(Path.GetTempPath(), "ashgrove-load-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (_, releases) = Release(root);
            await using var stack = await ServingStack.StartAsync(root, releases, copies: 2);
            using var http = new HttpClient();
            // Asks the copies directly at their own addresses, past the tier, so no cached answer
            // can hide a difference. WhenAll keeps the order of the copies, which makes index 0
            // and 1 the same copies before and after.
            async Task<string[]> Versions() => await Task.WhenAll(stack.Copies.Select(c =>
                http.GetStringAsync(c.BaseUrl + "/api/ver/get?ver=2.22.29&udid=u&os=windows&time=1&fw=1&force=rv2")));

            var before = await Versions();
            Assert.Equal(before[0], before[1]);
            // The answer carries the version code without its leading 2: 22230 gives 2230, and
            // 22231 below gives 2231.
            Assert.Contains("\"SubVersion\":2230", before[0], StringComparison.Ordinal);

            // Publishes into the folder the running copies serve from. Nothing is restarted and
            // nothing waits, so a copy that kept its earlier answer would still say 2230.
            new ContentPublisher(Write(root, "later", Sources.Later), releases, new PublishOptions { VersionCode = 22231, Platform = UpdateWorld.Platform }).Publish();
            var after = await Versions();
            Assert.Equal(after[0], after[1]);
            Assert.Contains("\"SubVersion\":2231", after[0], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task The_tier_keeps_checksum_named_files_whatever_the_query_and_asks_for_a_plain_manifest_each_time()
    {
        var root = Path.Combine(Path.GetTempPath(), "ashgrove-load-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (_, releases) = Release(root);
            // The inner release supplies the manifest with a plain name. It goes to another area
            // than rv2, so the search for the checksum-named manifest below still finds exactly
            // one file.
            var inner = new ContentPublisher(Write(root, "inner", Sources.Next), releases,
                new PublishOptions { VersionCode = 22231, Platform = UpdateWorld.Platform, Inner = true }).Publish();
            await using var stack = await ServingStack.StartAsync(root, releases, copies: 1);
            using var http = new HttpClient();
            var named = Directory.GetFiles(Path.Combine(releases, "content", "rv2", UpdateWorld.Platform), "fat.*").Single();
            var namedUrl = $"{stack.TierUrl}/content/rv2/{UpdateWorld.Platform}/{Path.GetFileName(named)}";
            var plainUrl = $"{stack.TierUrl}/{inner.ManifestPath}";

            // Three different queries for each file: a cache that counted the query as part of the
            // name would go to the origin three times for both.
            foreach (var r in new[] { 1, 2, 3 })
            {
                using var a = await http.GetAsync(namedUrl + "?r=" + r);
                Assert.Equal(System.Net.HttpStatusCode.OK, a.StatusCode);
                // 31536000 seconds is 365 days; a name that contains the checksum can be kept that
                // long, because changed content gets another name.
                Assert.Equal("public, max-age=31536000, immutable", a.Headers.CacheControl!.ToString());
                Assert.NotNull(a.Headers.ETag);
                Assert.False(a.Headers.ETag!.IsWeak);
                using var b = await http.GetAsync(plainUrl + "?r=" + r);
                Assert.Equal(System.Net.HttpStatusCode.OK, b.StatusCode);
                Assert.Equal("no-cache", b.Headers.CacheControl!.ToString());
            }
            var origin = stack.OriginRequests();
            // The counts are looked up by path without the query, so all three requests for a file
            // fall under one key: 1 for the named file, 3 for the plain one.
            Assert.Equal(1, origin["/content/rv2/" + UpdateWorld.Platform + "/" + Path.GetFileName(named)]);
            Assert.Equal(3, origin["/" + inner.ManifestPath]);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // The tier keeps gateway and version answers fresh for 5 seconds; past that, the next players'
    // answers come from grace or from a fresh fetch through the origin.
    private static Task PastTheGatewayAnswersAge() => Task.Delay(TimeSpan.FromSeconds(6));

    // The built-in content and the next version published, as the players' device and the service have them.
    private static (string Builtin, string Releases) Release(string root)
    {
        var builtin = Path.Combine(root, "builtin");
        var releases = Path.Combine(root, "releases");
        new ContentBuilder(Write(root, "installed", Sources.Installed), builtin).Build();
        new ContentPublisher(Write(root, "next", Sources.Next), releases, new PublishOptions { VersionCode = Version, Platform = UpdateWorld.Platform }).Publish();
        return (builtin, releases);
    }

    /// <summary>
    /// Writes one source tree under its own name below root and returns its folder, so several
    /// versions can lie side by side in one test.
    /// </summary>
    private static string Write(string root, string name, (string Path, string Text)[] files)
    {
        var dir = Path.Combine(root, name);
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(dir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return dir;
    }
}
