/*
 * Requests go over real sockets to the program's release service, and the answers are checked down
 * to their bytes. For the gateway paths the expected answer is not written here: the same request
 * goes to a second, reference service and the two answers are compared. The other tests cover
 * content files, paths that try to leave the content folder, malformed requests and stopping the
 * service. Most use the servers shared through the fixture, while the stopping tests start their
 * own, since a disposed server could not serve the rest.
 */
using System.Text;

namespace Ashgrove.Desktop.Tests;

/// <summary>The program's own release service: the update service's gateway answers, the content files, and nothing outside them.</summary>
public sealed class ReleaseServerTests(ReleaseFolders folders) : IClassFixture<ReleaseFolders>
{
    private const string Fetch = "/api/ver/fetch?channel_id=kvmp&platform_id=windows&client_id=1&time=1766620800";
    private const string Get = "/api/ver/get?ver=2.22.29&udid=3f2a-9c&os=windows&time=1766620800&fw=1&force=rv2";

    /// <summary>
    /// Each row is the broken flag, the method and the target. The rows vary what a query parser
    /// may treat differently: empty values, names without an equals sign, other letter case, an
    /// escaped underscore (%5F), stray ampersands and missing parameters. No status is listed,
    /// because the reference service decides it.
    /// </summary>
    public static TheoryData<bool, string, string> GatewayRequests => new()
    {
        { false, "GET", Fetch },
        { false, "GET", Get },
        { false, "HEAD", Get },
        { false, "GET", "/api/ver/get?ver=&udid=&os=&time=&fw=" },
        { false, "GET", "/api/ver/fetch?channel_id&platform_id&client_id&time" },
        { false, "GET", "/api/ver/fetch?CHANNEL_ID=kvmp&Platform_Id=windows&client_id=1&time=1" },
        { false, "GET", "/api/ver/fetch?channel%5Fid=kvmp&platform_id=windows&client_id=1&time=1&&x" },
        { false, "GET", "/api/ver/fetch?platform_id=windows&client_id=1&time=1" },
        { false, "GET", "/api/ver/get?ver=1&udid=x&os=windows&time=1" },
        { false, "GET", "/api/ver/get" },
        { false, "DELETE", Fetch },
        { false, "GET", "/api/ver/getx" + Get["/api/ver/get".Length..] },
        { true, "GET", Fetch },
        { true, "GET", Get },
    };

    [Theory]
    [MemberData(nameof(GatewayRequests))]
    public void GatewayAnswersAreTheUpdateServiceAnswersByteForByte(bool broken, string method, string target)
    {
        // Both services must come from the same pair, or the comparison would set a broken one
        // against a working one.
        var (own, theirs) = broken ? (folders.OwnBroken.BaseUrl, folders.TheirsBroken.BaseUrl) : (folders.Own.BaseUrl, folders.Theirs.BaseUrl);
        var mine = RawHttp.Get(own, target, method);
        var reference = RawHttp.Get(theirs, target, method);

        Assert.Equal(reference.Status, mine.Status);
        Assert.Equal(reference.Header("Content-Type"), mine.Header("Content-Type"));
        // Both addresses are 127.0.0.1 with a port from the same range, so the lengths match too.
        Assert.Equal(own.Length, theirs.Length);
        Assert.Equal(reference.Header("Content-Length"), mine.Header("Content-Length"));
        // Where neither answer has an Allow header, both sides are null and equal. The DELETE row
        // is there for a method the path may not accept.
        Assert.Equal(reference.Header("Allow"), mine.Header("Allow"));
        // The filled-in content base is each service's own address.
        Assert.Equal(Encoding.UTF8.GetString(reference.Body).Replace(theirs, "BASE"), Encoding.UTF8.GetString(mine.Body).Replace(own, "BASE"));
    }

    /// <summary>
    /// The second row adds a query string, which must not become part of the file name.
    /// </summary>
    [Theory]
    [InlineData(ReleaseFolders.FileTarget)]
    [InlineData(ReleaseFolders.FileTarget + "?r=1766620800")]
    public void AContentFileIsServedWithItsLength(string target)
    {
        var answer = RawHttp.Get(folders.Own.BaseUrl, target);

        Assert.Equal(200, answer.Status);
        Assert.Equal("application/octet-stream", answer.Header("Content-Type"));
        Assert.Equal(folders.FileBytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), answer.Header("Content-Length"));
        Assert.Equal(folders.FileBytes, answer.Body);
    }

    [Fact]
    public void OneConnectionCarriesRequestsOneAfterAnother()
    {
        // Written together, as a pipelining client would; the HEAD answer has no body.
        var requests = $"GET {Fetch} HTTP/1.1\r\nHost: t\r\n\r\n"
            + $"HEAD {ReleaseFolders.FileTarget} HTTP/1.1\r\nHost: t\r\n\r\n"
            + $"GET {ReleaseFolders.FileTarget} HTTP/1.1\r\nHost: t\r\nConnection: close\r\n\r\n";

        // One flag per request, in order, true for the HEAD. Its answer announces the file's full
        // length without sending a body, so a reader not told this would take the third answer for
        // the second one's body.
        var answers = RawHttp.Exchange(folders.Own.BaseUrl, requests, false, true, false);

        Assert.Equal([200, 200, 200], answers.Select(a => a.Status));
        Assert.StartsWith("{\"code\":0,\"data\":[{", answers[0].Text);
        Assert.Equal(folders.FileBytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), answers[1].Header("Content-Length"));
        Assert.Empty(answers[1].Body);
        Assert.Equal(folders.FileBytes, answers[2].Body);
        // Only the last request asks for the close, so the first two answers must leave the
        // connection open.
        Assert.Equal("close", answers[2].Header("Connection"));
    }

    /// <summary>
    /// The targets try to climb out in plain, escaped and mixed forms: %2e is a dot, %2f a slash,
    /// %5c a backslash and %00 a NUL. A doubled slash matters because Path.Combine drops the base
    /// folder when the second part is rooted, so "/etc/passwd" would stand alone. Folders, and
    /// files beside the content folder, get 404 as well.
    /// </summary>
    [Theory]
    [InlineData("/content/../secret.txt", 404)]
    [InlineData("/content/rv2/../../secret.txt", 404)]
    [InlineData("/content/%2e%2e/secret.txt", 404)]
    [InlineData("/content/%2E%2E/%2E%2E/outside.txt", 404)]
    [InlineData("/content/.%2e/secret.txt", 404)]
    [InlineData("/content/..%2fsecret.txt", 404)]
    [InlineData("/content/%2fetc%2fpasswd", 404)]
    [InlineData("/content//etc/passwd", 404)]
    [InlineData("/content/..\\secret.txt", 404)]
    [InlineData("/content/%5c..%5csecret.txt", 404)]
    [InlineData("/content/rv2/windows/bundle/ui/main.ab.4000000000%00.txt", 404)]
    [InlineData("/content/", 404)]
    [InlineData("/content/rv2/windows/bundle/ui", 404)]
    [InlineData("/secret.txt", 404)]
    [InlineData("/version.json", 404)]
    [InlineData("/", 404)]
    [InlineData("http://127.0.0.1/content/../secret.txt", 400)]
    [InlineData("/etc/passwd", 404)]
    public void NothingOutsideThePublishedFilesIsServed(string target, int status)
    {
        var answer = RawHttp.Get(folders.Own.BaseUrl, target);

        Assert.Equal(status, answer.Status);
        // Checked apart from the status, so that an error answer may not carry the text either.
        Assert.DoesNotContain(ReleaseFolders.Secret, answer.Text);
    }

    /// <summary>
    /// In order: no version, an unsupported version, two spaces before the target, and a header
    /// line without a colon.
    /// </summary>
    [Theory]
    [InlineData("GET /api/ver/fetch\r\n\r\n")]
    [InlineData("GET /api/ver/fetch HTTP/2.0\r\n\r\n")]
    [InlineData("GET  /api/ver/fetch HTTP/1.1\r\n\r\n")]
    [InlineData("GET /api/ver/fetch HTTP/1.1\r\nNo colon here\r\n\r\n")]
    public void AMalformedRequestGets400AndTheConnectionEnds(string request)
    {
        var answer = Assert.Single(RawHttp.Exchange(folders.Own.BaseUrl, request));

        Assert.Equal(400, answer.Status);
        Assert.Equal("close", answer.Header("Connection"));
    }

    [Fact]
    public async Task StoppingEndsConnectionsLeftOpen()
    {
        var server = ReleaseServer.Start(folders.Good);
        var uri = new Uri(server.BaseUrl);
        using var idle = new System.Net.Sockets.TcpClient(uri.Host, uri.Port);
        // The connection is accepted once a first answer has come back on it.
        var stream = idle.GetStream();
        stream.Write(Encoding.ASCII.GetBytes($"GET {Fetch} HTTP/1.1\r\nHost: t\r\n\r\n"));
        var buffer = new byte[4096];
        Assert.True(stream.Read(buffer) > 0);

        // Dispose runs on another thread under a time limit, so a stop that hangs fails this test
        // instead of blocking the whole run.
        await Task.Run(server.Dispose).WaitAsync(TimeSpan.FromSeconds(10));

        stream.ReadTimeout = 10_000;
        Assert.Equal(0, ReadRest(stream));
        // The listener must be gone too, not just the open connection: a new connection to the
        // same port is refused.
        Assert.ThrowsAny<System.Net.Sockets.SocketException>(() => new System.Net.Sockets.TcpClient(uri.Host, uri.Port));
    }

    [Fact]
    public void StoppingJustAsAConnectionArrivesEndsWithoutAnError()
    {
        // The program stops its service when it quits, which may be just as the update connects;
        // a connection accepted but not yet served must end quietly.
        for (int i = 0; i < 200; i++)
        {
            var server = ReleaseServer.Start(folders.Good);
            var uri = new Uri(server.BaseUrl);
            using var client = new System.Net.Sockets.TcpClient(uri.Host, uri.Port);
            // The wait grows from 0 to 9,950 spins over the 200 rounds, so the stop falls at
            // different moments of accepting the connection. There is no assertion, as an
            // exception from Dispose is what would fail the test.
            Thread.SpinWait(i * 50);
            server.Dispose();
        }
    }

    /// <summary>
    /// Reads away what is left of the first answer, since the single read before may not have taken
    /// all of it, until the stream reports its end with 0.
    /// </summary>
    private static int ReadRest(Stream stream)
    {
        try
        {
            var buffer = new byte[4096];
            int n;
            while ((n = stream.Read(buffer)) > 0)
            {
            }
            return n;
        }
        catch (IOException)
        {
            return 0; // reset instead of a clean close: ended all the same
        }
    }
}
