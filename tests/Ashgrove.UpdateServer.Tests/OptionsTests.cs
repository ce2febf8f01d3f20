/*
 * Checks how UpdateServerOptions are read from a command line and which hosts a server agrees to
 * listen on. Parse is tested on its own for accepted and refused arguments, while the host rules
 * are also tested through UpdateServerHost.StartAsync, which applies them to options built in
 * code. Refusals are FormatExceptions whose message gives the reason, and the tests look for part
 * of that text.
 */
namespace Ashgrove.UpdateServer.Tests;

public sealed class OptionsTests
{
    [Theory]
    [InlineData("192.168.1.20")]
    [InlineData("0.0.0.0")]
    [InlineData("::")]
    [InlineData("10.0.0.1")]
    public async Task A_host_that_is_not_loopback_is_refused_before_anything_is_bound(string host)
    {
        using var releases = new TestReleases();
        // Created directly, because TestReleases.StartAsync would throw before handing back the
        // host whose BaseUrl is checked below.
        await using var server = new UpdateServerHost();

        var error = await Assert.ThrowsAsync<FormatException>(
            () => server.StartAsync(new UpdateServerOptions { ReleasesFolder = releases.Folder, Host = host }));

        Assert.Contains("--allow-remote", error.Message);
        Assert.Equal("", server.BaseUrl);
    }

    /// <summary>
    /// No port is set, so the system picks one and BaseUrl must show the real number instead of 0.
    /// The name localhost is served on 127.0.0.1.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "http://127.0.0.1:")]
    [InlineData("localhost", "http://127.0.0.1:")]
    public async Task Loopback_hosts_are_served_on_a_free_port(string host, string prefix)
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync(o => o.Host = host);

        Assert.StartsWith(prefix, server.BaseUrl);
        Assert.NotEqual(0, new Uri(server.BaseUrl).Port);
        using var http = new HttpClient();
        Assert.Equal("abc"u8.ToArray(), await http.GetByteArrayAsync(server.ContentBaseUrl + TestReleases.FilePath));
    }

    [Fact]
    public void The_command_line_reads_every_option()
    {
        using var releases = new TestReleases();

        var options = UpdateServerOptions.Parse(
        [
            "--releases", releases.Folder, "--host", "10.1.2.3", "--allow-remote", "--port", "8080",
            "--content-base", "http://127.0.0.1:9000/c/", "--verbose",
            "--fault", "status=503,path=/api/ver/get", "--fault", "latency=10",
        ], out var help);

        Assert.False(help);
        Assert.Equal(
            (releases.Folder, "10.1.2.3", true, 8080, "http://127.0.0.1:9000/c/", true),
            (options.ReleasesFolder, options.Host, options.AllowRemote, options.Port, options.ContentBase, options.Verbose));
        Assert.Equal([FaultKind.Status, FaultKind.Latency], options.Faults.Select(f => f.Kind));
    }

    /// <summary>
    /// Attribute arguments must be constants, so "RELEASES" marks where the temporary folder goes.
    /// The rows with it have a valid folder, which leaves the other argument as the reason for
    /// refusal. A file URL is absolute but has the wrong scheme.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "1" }, "--releases DIR is required")]
    [InlineData(new[] { "--releases", "RELEASES", "--port", "70000" }, "--port must be 0 to 65535")]
    [InlineData(new[] { "--releases", "RELEASES", "--port" }, "--port needs a value")]
    [InlineData(new[] { "--releases", "RELEASES", "--host", "example.com" }, "not an IP address")]
    [InlineData(new[] { "--releases", "RELEASES", "--host", "192.168.0.1" }, "not a loopback address")]
    [InlineData(new[] { "--releases", "RELEASES", "--content-base", "/content/" }, "not an absolute http or https URL")]
    [InlineData(new[] { "--releases", "RELEASES", "--content-base", "file:///srv/x/" }, "not an absolute http or https URL")]
    [InlineData(new[] { "--releases", "RELEASES", "--fault", "status=oops" }, "whole number")]
    [InlineData(new[] { "--releases", "RELEASES", "--bogus" }, "unknown argument")]
    [InlineData(new[] { "--releases", "/no/such/folder/for/releases" }, "does not exist")]
    public void Bad_command_lines_are_refused_with_the_reason(string[] args, string reason)
    {
        using var releases = new TestReleases();
        var actual = args.Select(a => a == "RELEASES" ? releases.Folder : a).ToArray();

        var error = Assert.Throws<FormatException>(() => UpdateServerOptions.Parse(actual, out _));

        Assert.Contains(reason, error.Message);
    }
}
