/*
 * Checks the two gateway answers a client asks for first: the parameters from gateway.json under
 * /api/ver/fetch and the version record from version.json under /api/ver/get. A test publishes a
 * TestReleases folder, starts a server on it and reads the JSON over HTTP. Several tests follow
 * ResRootPublish, the base URL for content, which comes from the start option, the published
 * record or the server's own address. The rest cover missing query keys, missing or broken
 * published files, and text encoding.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ashgrove.UpdateServer.Tests;

public sealed class GatewayTests
{
    private const string FetchQuery = "/api/ver/fetch?channel_id=kvmp&platform_id=android&client_id=1&time=1700000000";
    private const string GetQuery = "/api/ver/get?ver=1.3.5&udid=dev-1&os=android&time=1700000000&fw=1&force=rv2";

    /// <summary>
    /// Shared by the tests, which is possible because the server address is part of each URL and
    /// not set on the client.
    /// </summary>
    private static readonly HttpClient Http = new();

    [Fact]
    public async Task Fetch_answers_the_published_gateway_parameters_as_element_0_of_data()
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync();

        var answer = JsonNode.Parse(await Http.GetStringAsync(server.BaseUrl + FetchQuery))!.AsObject();

        // The published object is wrapped: code is 0 and data is an array holding that object as
        // its single element.
        Assert.Equal(0, (int)answer["code"]!);
        var data = answer["data"]!.AsArray();
        Assert.Single(data);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(TestReleases.GatewayJson), data[0]));
        // The profile stays a string holding JSON text, as the client expects to parse it again.
        Assert.Equal("hi", (string)JsonNode.Parse((string)data[0]!["profile"]!)!["notice"]!);
    }

    [Fact]
    public async Task Get_fills_an_empty_content_base_with_the_servers_own_content_url_that_serves_the_manifest()
    {
        using var releases = new TestReleases(resRootPublish: "");
        await using var server = await releases.StartAsync();

        var record = JsonNode.Parse(await Http.GetStringAsync(server.BaseUrl + GetQuery))!.AsObject();

        // The published value is empty, so the server fills in its own address. That includes the
        // port, which is known only after the start.
        Assert.Equal(server.BaseUrl + "/content/", (string)record["ResRootPublish"]!);
        Assert.Equal(1, (int)record["MainVersion"]!);
        Assert.Equal(305, (int)record["SubVersion"]!);
        // Read as uint because 3141592653 is above the int maximum of 2147483647, and a cast to
        // int would throw.
        Assert.Equal(3141592653u, (uint)record["FatChecksumGroup"]!);
        Assert.Equal("a", (string)record["ApkUrl"]!);
        // Base + "rv2/" + platform + "/fat." + checksum is where the client looks for the manifest.
        var manifestUrl = $"{record["ResRootPublish"]}rv2/android/fat.{record["FatChecksumGroup"]}";
        Assert.Equal(releases.Manifest, await Http.GetByteArrayAsync(manifestUrl));
    }

    /// <summary>
    /// A null leaves the key out of version.json, while an empty string writes it without a value;
    /// both must be filled. The word "own" stands for the server's content URL, which an attribute
    /// cannot hold because the port is chosen at run time.
    /// </summary>
    [Theory]
    [InlineData(null, "own")]
    [InlineData("", "own")]
    [InlineData("https://cdn.example/res/", "https://cdn.example/res/")]
    public async Task Get_keeps_a_published_content_base_and_fills_a_missing_one(string? published, string expected)
    {
        using var releases = new TestReleases(published);
        await using var server = await releases.StartAsync();

        var record = JsonNode.Parse(await Http.GetStringAsync(server.BaseUrl + GetQuery))!;

        Assert.Equal(expected == "own" ? server.ContentBaseUrl : expected, (string)record["ResRootPublish"]!);
    }

    /// <summary>
    /// The client appends "rv2/..." straight to this base. Without the added slash, ".../releases"
    /// would become ".../releasesrv2/android". Nothing has to listen on port 8088, since only the
    /// text is compared.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8088/content/", "http://127.0.0.1:8088/content/")]
    [InlineData("http://127.0.0.1:8088/releases", "http://127.0.0.1:8088/releases/")]
    public async Task Get_uses_the_content_base_option_ending_in_a_slash(string option, string expected)
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync(o => o.ContentBase = option);

        var record = JsonNode.Parse(await Http.GetStringAsync(server.BaseUrl + GetQuery))!;

        Assert.Equal(expected, (string)record["ResRootPublish"]!);
    }

    [Fact]
    public async Task A_new_publish_is_answered_without_a_restart()
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync();
        // Makes the server answer from the first version.json before it is rewritten. Without this
        // request, an answer kept in memory would go unnoticed.
        await Http.GetStringAsync(server.BaseUrl + GetQuery);

        releases.WriteVersion("https://cdn.example/v2/");
        var record = JsonNode.Parse(await Http.GetStringAsync(server.BaseUrl + GetQuery))!;

        Assert.Equal("https://cdn.example/v2/", (string)record["ResRootPublish"]!);
    }

    /// <summary>
    /// The key is looked for in its quotes, so that "os" or "time" is not found inside another
    /// word. The last row leaves out force as well, and the answer must still name os.
    /// </summary>
    [Theory]
    [InlineData("/api/ver/fetch?platform_id=android&client_id=1&time=1", "channel_id")]
    [InlineData("/api/ver/fetch?channel_id=kvmp&platform_id=android&client_id=1", "time")]
    [InlineData("/api/ver/get?ver=1.0.0&os=android&time=1&fw=1&force=rv2", "udid")]
    [InlineData("/api/ver/get?ver=1.0.0&udid=x&time=1&fw=1", "os")]
    public async Task A_request_without_a_query_key_is_refused_naming_the_key(string target, string key)
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync();

        using var response = await Http.GetAsync(server.BaseUrl + target);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains($"'{key}'", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The file is removed or overwritten before the start, so the server must start all the same
    /// and report the problem when the answer is requested. Status 500 separates this from a bad
    /// request, which gets 400.
    /// </summary>
    [Theory]
    [InlineData("gateway.json", null, FetchQuery, "not published")]
    [InlineData("version.json", null, GetQuery, "not published")]
    [InlineData("version.json", "[1,2]", GetQuery, "not a JSON object")]
    [InlineData("gateway.json", "{\"client_ver\":", FetchQuery, "not valid JSON")]
    public async Task A_missing_or_broken_published_answer_is_a_server_error(string file, string? content, string target, string message)
    {
        using var releases = new TestReleases();
        var path = Path.Combine(releases.Folder, file);
        // A null content stands for a file that was not published.
        if (content == null)
            File.Delete(path);
        else
            File.WriteAllText(path, content);
        await using var server = await releases.StartAsync();

        using var response = await Http.GetAsync(server.BaseUrl + target);

        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        Assert.Contains(message, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Answers_are_json_read_as_utf8()
    {
        using var releases = new TestReleases();
        File.WriteAllText(Path.Combine(releases.Folder, "gateway.json"), """{"client_ver":"1","update_url":"https://例え.example/下载"}""");
        await using var server = await releases.StartAsync();

        using var response = await Http.GetAsync(server.BaseUrl + FetchQuery);
        // Parses the raw bytes, which JsonDocument takes as UTF-8. Reading a string first would
        // let the charset of the response header decide the decoding.
        using var doc = JsonDocument.Parse(await response.Content.ReadAsByteArrayAsync());

        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("https://例え.example/下载", doc.RootElement.GetProperty("data")[0].GetProperty("update_url").GetString());
    }
}
