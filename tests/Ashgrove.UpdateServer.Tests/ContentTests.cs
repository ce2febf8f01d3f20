/*
 * Checks which files the server publishes under /content/ and how it answers for them: exact
 * bytes, length, log entry, HEAD requests, refused paths and refused methods. Ordinary requests go
 * through HttpClient, while RawHttp is used where the request target must arrive unchanged or the
 * raw answer matters. Each test starts its own server on a fresh TestReleases folder, so request
 * logs and files are not shared.
 */
using System.Net;

namespace Ashgrove.UpdateServer.Tests;

public sealed class ContentTests
{
    private static readonly HttpClient Http = new();

    [Theory]
    [InlineData(TestReleases.PackPath)]
    [InlineData(TestReleases.FilePath)]
    [InlineData(TestReleases.ManifestPath)]
    [InlineData(TestReleases.InnerManifestPath)]
    public async Task Published_files_are_served_byte_exact_with_their_length(string relativePath)
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync();
        // The expected bytes come from disk, so the answer is compared with what was published
        // rather than with a second copy in the test.
        var expected = File.ReadAllBytes(Path.Combine(releases.Folder, "content", relativePath));

        using var response = await Http.GetAsync(server.ContentBaseUrl + relativePath);
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(expected.Length, response.Content.Headers.ContentLength);
        Assert.Equal(expected, body);
        // Waits for the entry because the client can have the whole body before the server has
        // logged the request. Single also proves that one request makes one entry.
        var logged = Assert.Single(await server.RequestLog.WaitForCountAsync(1));
        Assert.Equal(new RequestLogEntry("GET", "/content/" + relativePath, "", 200, expected.Length, null, true), logged);
    }

    [Fact]
    public async Task A_manifest_request_with_a_cache_defeating_query_is_served()
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync();

        // The r parameter only makes the address unique for caches; the file is found by its path
        // alone.
        var body = await Http.GetByteArrayAsync(server.ContentBaseUrl + TestReleases.ManifestPath + "?r=1700000000");

        Assert.Equal(releases.Manifest, body);
    }

    [Fact]
    public async Task Head_announces_the_length_without_a_body()
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync();

        var answer = await RawHttp.SendAsync(server.BaseUrl, "/content/" + TestReleases.PackPath, "HEAD");

        Assert.Equal(200, answer.Status);
        // The length must be that of the full pack although no body bytes follow.
        Assert.Equal(releases.Pack.Length, answer.ContentLength);
        Assert.Empty(answer.Body);
    }

    /// <summary>
    /// The cases climb out with plain dots, percent-encoded dots and slashes, and backslashes.
    /// Others name a folder, an absolute path, a manifest with an unknown checksum, or the release
    /// files that lie beside the content folder. All must give the same 404.
    /// </summary>
    [Theory]
    [InlineData("/content/../gateway.json")]
    [InlineData("/content/rv2/../../version.json")]
    [InlineData("/content/rv2/android/./fat.3141592653")]
    [InlineData("/content/%2e%2e/gateway.json")]
    [InlineData("/content/rv2/%2E%2E/%2E%2E/version.json")]
    [InlineData("/content/rv2/android/files/..%2f..%2f..%2f..%2fgateway.json")]
    [InlineData("/content/..\\gateway.json")]
    [InlineData("/content/rv2%5c..%5c..%5cgateway.json")]
    [InlineData("/content//etc/passwd")]
    [InlineData("/content/rv2/android/files")]
    [InlineData("/content/")]
    [InlineData("/content/rv2/android/fat.1")]
    [InlineData("/gateway.json")]
    [InlineData("/version.json")]
    public async Task Requests_outside_the_published_files_are_not_found(string target)
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync();

        // HttpClient would resolve the dot segments before sending, and the server would never see
        // these targets.
        var answer = await RawHttp.SendAsync(server.BaseUrl, target);

        Assert.Equal(404, answer.Status);
        // The status alone is not enough: a 404 whose body carried the gateway data would also be
        // a leak.
        Assert.DoesNotContain("client_ver", System.Text.Encoding.UTF8.GetString(answer.Body));
    }

    [Fact]
    public async Task Other_methods_are_refused()
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync();

        // The file exists, so the refusal comes from the method and not from the path.
        using var response = await Http.PostAsync(server.ContentBaseUrl + TestReleases.FilePath, new ByteArrayContent([1]));

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // HttpClient files the Allow header under the content headers, not the response headers.
        Assert.Contains("GET", response.Content.Headers.Allow);
    }
}
