/*
 * Runs an UpdateServerHost over loopback HTTP and checks how FaultRule entries spoil its answers:
 * by status, cut, reset, corruption, stall, bad JSON or delay. A test creates a TestReleases
 * folder, starts a server on it, adds rules through the start options or to server.Faults while it
 * runs, and compares what the client receives with the published bytes. RawHttp is used where the
 * way the connection ended matters. Some tests also wait on server.RequestLog to check what the
 * server recorded. The folder is declared before the server, so the server is disposed first.
 */
using System.Net;
using System.Text.Json;

namespace Ashgrove.UpdateServer.Tests;

public sealed class FaultTests
{
    /// <summary>
    /// Query keys such as channel_id and time must stay in place: the gateway answers 400 without
    /// them, and the cases below that expect 200 would fail.
    /// </summary>
    private const string FetchQuery = "/api/ver/fetch?channel_id=kvmp&platform_id=android&client_id=1&time=1";
    private const string GetQuery = "/api/ver/get?ver=1.0.0&udid=x&os=android&time=1&fw=1&force=rv2";
    private const string PackTarget = "/content/" + TestReleases.PackPath;
    private const string FileTarget = "/content/" + TestReleases.FilePath;

    /// <summary>
    /// Keeps the default time-out of 100 seconds. Tests that need a short one create their own
    /// client, because HttpClient refuses a changed Timeout once it has sent a request.
    /// </summary>
    private static readonly HttpClient Http = new();

    [Theory]
    [InlineData("/api/ver/get", GetQuery, 503)]
    [InlineData("/api/ver/get", FetchQuery, 200)]
    [InlineData("/api/ver", GetQuery, 503)]
    [InlineData("/api/ver/ge", GetQuery, 200)]
    [InlineData("/content/rv2/android/files/*", FileTarget, 503)]
    [InlineData("/content/rv2/android/files/*", PackTarget, 200)]
    [InlineData("/content/*/bundle/ui/*.ab.*", PackTarget, 503)]
    [InlineData("*", FetchQuery, 503)]
    public async Task A_status_fault_answers_the_chosen_paths_only(string pattern, string target, int expected)
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync(o => o.Faults.Add(FaultRule.Status(503, pattern)));

        using var response = await Http.GetAsync(server.BaseUrl + target);

        Assert.Equal(expected, (int)response.StatusCode);
    }

    [Fact]
    public async Task A_cut_body_announces_the_full_length_then_closes_after_the_chosen_bytes()
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync(o => o.Faults.Add(FaultRule.CutAfter(70_000, "/content/*")));

        // HttpClient would only throw here, so the raw exchange is what shows the announced
        // 150,000 bytes, the 70,000 that arrived and the orderly close.
        var answer = await RawHttp.SendAsync(server.BaseUrl, PackTarget);

        Assert.Equal(200, answer.Status);
        Assert.Equal(releases.Pack.Length, answer.ContentLength);
        Assert.Equal(RawHttp.Ending.Closed, answer.Ending);
        Assert.Equal(releases.Pack[..70_000], answer.Body);
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => Http.GetByteArrayAsync(server.BaseUrl + PackTarget));
        // Two entries are expected, one for the raw request and one for the HttpClient request.
        var logged = await server.RequestLog.WaitForCountAsync(2);
        Assert.All(logged, e => Assert.Equal((70_000L, FaultKind.Cut, false), (e.Bytes, e.Fault, e.Completed)));
    }

    [Fact]
    public async Task A_reset_ends_the_connection_with_an_error_mid_body()
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync(o => o.Faults.Add(FaultRule.ResetAfter(1000, "/content/*")));

        var answer = await RawHttp.SendAsync(server.BaseUrl, PackTarget);

        Assert.Equal(RawHttp.Ending.Reset, answer.Ending);
        // A reset can discard bytes the client has not read yet, so fewer than 1000 may arrive.
        // Whatever did arrive must be an unchanged start of the pack.
        Assert.True(answer.Body.Length <= 1000);
        Assert.Equal(releases.Pack[..answer.Body.Length], answer.Body);
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => Http.GetByteArrayAsync(server.BaseUrl + PackTarget));
    }

    /// <summary>
    /// Offset 0 leaves no intact start to compare. Offset 100,000 leaves 100,000 intact bytes and
    /// 50,000 that must each differ.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(100_000)]
    public async Task Corrupt_bytes_keep_the_length_and_change_every_byte_from_the_chosen_offset(int from)
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync(o => o.Faults.Add(FaultRule.Corrupt("/content/*", from)));

        var body = await Http.GetByteArrayAsync(server.BaseUrl + PackTarget);

        Assert.Equal(releases.Pack.Length, body.Length);
        Assert.Equal(releases.Pack[..from], body[..from]);
        Assert.All(Enumerable.Range(from, body.Length - from), i => Assert.NotEqual(releases.Pack[i], body[i]));
    }

    [Fact]
    public async Task A_stall_trips_the_clients_time_out()
    {
        using var releases = new TestReleases();
        // A duration of 0 means a stall without an end, so it is the client that gives up.
        // GetByteArrayAsync reads the whole body within the time-out, which is why 10 bytes sent
        // early do not rescue the request.
        await using var server = await releases.StartAsync(o => o.Faults.Add(FaultRule.Stall(0, "/content/*", afterBytes: 10)));
        using var client = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) };

        await Assert.ThrowsAsync<TaskCanceledException>(() => client.GetByteArrayAsync(server.BaseUrl + PackTarget));

        var logged = Assert.Single(await server.RequestLog.WaitForCountAsync(1));
        Assert.Equal((10L, FaultKind.Stall, false), (logged.Bytes, logged.Fault, logged.Completed));
    }

    [Fact]
    public async Task A_timed_stall_sends_the_rest_of_the_body_afterwards()
    {
        using var releases = new TestReleases();
        // With a duration of 100 milliseconds the stall ends by itself, and the 149,990 bytes
        // still due must follow the first 10 unchanged.
        await using var server = await releases.StartAsync(o => o.Faults.Add(FaultRule.Stall(100, "/content/*", afterBytes: 10)));

        var body = await Http.GetByteArrayAsync(server.BaseUrl + PackTarget);

        Assert.Equal(releases.Pack, body);
    }

    [Fact]
    public async Task Stopping_the_server_ends_a_stall_that_has_no_end()
    {
        using var releases = new TestReleases();
        // Declared without "await using" because disposing the server is the step under test and
        // happens below, while a read is still pending.
        var server = await releases.StartAsync(o => o.Faults.Add(FaultRule.Stall(0, "/content/*")));
        // Returns once the headers are in. The default option would wait for the stalled body, and
        // the test would not get as far as stopping the server.
        using var response = await Http.GetAsync(server.BaseUrl + PackTarget, HttpCompletionOption.ResponseHeadersRead);
        var reading = response.Content.ReadAsByteArrayAsync();

        // Bounded so that a stall that outlives the server fails the test instead of hanging it.
        await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));

        await Assert.ThrowsAnyAsync<Exception>(() => reading.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.False(reading.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The status stays 200, so a client notices this fault only when it parses the text. One rule
    /// for "/api/ver" covers both gateway paths.
    /// </summary>
    [Theory]
    [InlineData(FetchQuery)]
    [InlineData(GetQuery)]
    public async Task Invalid_json_replaces_a_gateway_answer(string target)
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync(o => o.Faults.Add(FaultRule.InvalidJson("/api/ver")));

        using var response = await Http.GetAsync(server.BaseUrl + target);
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(text));
    }

    [Fact]
    public async Task Latency_delays_the_chosen_paths_past_a_short_client_time_out()
    {
        using var releases = new TestReleases();
        // The delay of 5 seconds is far beyond the 300 milliseconds the client allows. The fetch
        // path does not match the rule and must still give an answer.
        await using var server = await releases.StartAsync(o => o.Faults.Add(FaultRule.Latency(5000, "/api/ver/get")));
        using var client = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) };

        await Assert.ThrowsAsync<TaskCanceledException>(() => client.GetStringAsync(server.BaseUrl + GetQuery));
        Assert.NotEmpty(await Http.GetStringAsync(server.BaseUrl + FetchQuery));
    }

    /// <summary>
    /// Builds new rules at each read. A rule counts its own Hits, so an instance shared between
    /// runs would carry over its count and break the check for exactly 2.
    /// </summary>
    public static TheoryData<FaultRule> CountedFaults => new()
    {
        FaultRule.Status(500, PackTarget, count: 2),
        FaultRule.CutAfter(100, PackTarget, count: 2),
        FaultRule.ResetAfter(100, PackTarget, count: 2),
        FaultRule.Corrupt(PackTarget, count: 2),
        FaultRule.Stall(0, PackTarget, count: 2),
        FaultRule.InvalidJson(PackTarget, count: 2),
    };

    [Theory]
    [MemberData(nameof(CountedFaults))]
    public async Task A_counted_fault_spoils_the_first_requests_then_the_file_is_served(FaultRule rule)
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync();
        server.Faults.Add(rule);
        // Ends the attempts that meet the endless stall after a second each; the shared client
        // would wait 100 seconds for each of them.
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };

        var attempts = new List<bool>();
        for (var i = 0; i < 3; i++)
            attempts.Add(await FetchesIntactAsync(client, server.BaseUrl + PackTarget, releases.Pack));

        Assert.Equal([false, false, true], attempts);
        // The third request is served intact and must not be counted as a hit.
        Assert.Equal(2, rule.Hits);
    }

    /// <summary>
    /// Rules are tried in the order they were added. The first request uses up the single 500, so
    /// the next two fall through to the 503 rule, whose Hits of 2 show that it was not charged for
    /// the first request.
    /// </summary>
    [Fact]
    public async Task The_first_matching_fault_applies_and_the_next_takes_over_when_it_is_used_up()
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync();
        server.Faults.Add(FaultRule.Status(500, "/api/ver/fetch", count: 1));
        var fallback = server.Faults.Add(FaultRule.Status(503, "/api/ver/fetch"));

        var statuses = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            using var response = await Http.GetAsync(server.BaseUrl + FetchQuery);
            statuses.Add((int)response.StatusCode);
        }

        Assert.Equal([500, 503, 503], statuses);
        Assert.Equal(2, fallback.Hits);
    }

    [Fact]
    public async Task Faults_change_while_the_server_runs()
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync();

        // Replaces the whole set on a running server. A status rule without a pattern applies to
        // the content path too.
        server.Faults = new FaultSet([FaultRule.Status(418)]);
        using (var teapot = await Http.GetAsync(server.BaseUrl + FileTarget))
            Assert.Equal(418, (int)teapot.StatusCode);
        server.Faults.Clear();

        Assert.Equal("abc"u8.ToArray(), await Http.GetByteArrayAsync(server.BaseUrl + FileTarget));
    }

    /// <summary>
    /// Reduces one download to intact or spoiled. A cut or reset surfaces as HttpRequestException
    /// and a time-out as TaskCanceledException; other exceptions pass through and fail the test.
    /// </summary>
    private static async Task<bool> FetchesIntactAsync(HttpClient client, string url, byte[] expected)
    {
        try
        {
            using var response = await client.GetAsync(url);
            var body = await response.Content.ReadAsByteArrayAsync();
            // The status alone is not enough, since a corrupted body or invalid JSON can arrive
            // with a success status. Comparing the bytes catches those.
            return response.IsSuccessStatusCode && body.AsSpan().SequenceEqual(expected);
        }
        catch (HttpRequestException)
        {
            return false;
        }
        catch (TaskCanceledException)
        {
            return false;
        }
    }
}
