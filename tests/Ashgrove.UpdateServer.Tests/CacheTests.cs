/*
 * Tests the cache policy in two ways: CachePolicy.For is called directly with a path and status,
 * then a running server is asked and its Cache-Control header compared. The second way shows that
 * the policy really reaches the answers, including injected errors. Each server test builds its
 * own TestReleases and starts a server from it, so faults added in one test do not reach another.
 */
namespace Ashgrove.UpdateServer.Tests;

/// <summary>What the answers tell a caching tier: checksum-named files forever, the gateway briefly, errors never.</summary>
public sealed class CacheTests
{
    private static readonly HttpClient Http = new();

    /// <summary>
    /// A numeric checksum suffix makes a name immutable, also for its .sha256 and .sig companions
    /// and for partial answers (206). Names without one, or with a suffix such as 12x that is not a
    /// number, must be revalidated. The status comes first: the same file path gives NoStore for
    /// 404 and 503.
    /// </summary>
    [Theory]
    [InlineData("/content/" + TestReleases.ManifestPath, 200, CachePolicy.Immutable)]
    [InlineData("/content/" + TestReleases.ManifestPath + ".sha256", 200, CachePolicy.Immutable)]
    [InlineData("/content/" + TestReleases.ManifestPath + ".sha256.sig", 200, CachePolicy.Immutable)]
    [InlineData("/content/" + TestReleases.FilePath, 206, CachePolicy.Immutable)]
    [InlineData("/content/" + TestReleases.PackPath, 200, CachePolicy.Immutable)]
    [InlineData("/content/" + TestReleases.InnerManifestPath, 200, CachePolicy.Revalidate)]
    [InlineData("/content/cn/android/fat.sha256", 200, CachePolicy.Revalidate)]
    [InlineData("/content/rv2/android/fat", 200, CachePolicy.Revalidate)]
    [InlineData("/content/rv2/android/files/readme", 200, CachePolicy.Revalidate)]
    [InlineData("/content/rv2/android/fat.12x", 200, CachePolicy.Revalidate)]
    [InlineData("/api/ver/get", 200, CachePolicy.Short)]
    [InlineData("/api/ver/fetch", 200, CachePolicy.Short)]
    [InlineData("/api/ver/get", 400, CachePolicy.NoStore)]
    [InlineData("/content/" + TestReleases.FilePath, 404, CachePolicy.NoStore)]
    [InlineData("/content/" + TestReleases.FilePath, 503, CachePolicy.NoStore)]
    [InlineData("/elsewhere", 200, CachePolicy.NoStore)]
    public void Each_answer_says_how_long_it_may_be_kept(string path, int status, string expected) =>
        Assert.Equal(expected, CachePolicy.For(path, status));

    /// <summary>
    /// The r query must not change the policy, which depends on the path alone. A gateway call
    /// without its other parameters and a missing file are both errors, so neither may be kept,
    /// although the missing name ends in a checksum.
    /// </summary>
    [Theory]
    [InlineData("/content/" + TestReleases.ManifestPath + "?r=1700000000", CachePolicy.Immutable)]
    [InlineData("/content/" + TestReleases.InnerManifestPath + "?r=1700000000", CachePolicy.Revalidate)]
    [InlineData("/api/ver/get?ver=2.22.29&udid=u&os=android&time=1&fw=1&force=rv2", CachePolicy.Short)]
    [InlineData("/api/ver/get?ver=2.22.29", CachePolicy.NoStore)]
    [InlineData("/content/rv2/android/files/missing.1", CachePolicy.NoStore)]
    public async Task The_server_sends_the_policy_with_its_answers(string target, string expected)
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync();

        using var response = await Http.GetAsync(server.BaseUrl + target);

        // HttpClient parses the header and writes it out again, so the policy constants must match
        // that normalised form.
        Assert.Equal(expected, response.Headers.CacheControl?.ToString());
    }

    [Fact]
    public async Task An_injected_error_is_never_cacheable()
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync();
        // The pack exists and would be immutable; the fault must replace both its status and its
        // policy.
        server.Faults.Add(FaultRule.Status(503, "/content/*"));

        using var response = await Http.GetAsync(server.ContentBaseUrl + TestReleases.PackPath);

        Assert.Equal(503, (int)response.StatusCode);
        Assert.Equal(CachePolicy.NoStore, response.Headers.CacheControl?.ToString());
    }
}
