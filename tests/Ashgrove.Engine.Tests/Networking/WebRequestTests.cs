/*
 * Sends WebRequest calls to a local TestHttpServer, or to local files, and checks the result,
 * error, status and body. The transport works in the background, but completion is delivered on
 * the main thread while frames are stepped. That is why the tests wait through StepUntil, which
 * keeps stepping the host, and do not simply block. Answer picks the server's behaviour by path,
 * and the certificate test starts a second server that speaks TLS.
 */
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Ashgrove.Engine.Networking;

namespace Ashgrove.Engine.Tests.Networking;

public class WebRequestTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TestHttpServer server;

    public WebRequestTests()
    {
        Log.ToConsole = false;
        server = new TestHttpServer(Answer);
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    private static async Task Answer(TestHttpServer.Request r, Stream s)
    {
        switch (r.Path)
        {
            case "/hello":
                await TestHttpServer.Respond(s, 200, "héllo " + r.Headers.GetValueOrDefault("X-Client", "?"));
                break;
            case "/echo":
                // Returns method, content type and body in one string, so a single comparison
                // covers all that was sent.
                await TestHttpServer.Respond(s, 200, $"{r.Method} {r.Headers.GetValueOrDefault("Content-Type")} {r.BodyText}", "application/json");
                break;
            case "/stall":
                // Writes nothing for 30 seconds, longer than the tests are ready to wait, so the
                // request can only end from the client's side.
                await Task.Delay(TimeSpan.FromSeconds(30));
                break;
            default:
                await TestHttpServer.Respond(s, 404, "no such page", reason: "Not Found");
                break;
        }
    }

    /// <summary>Steps frames on this (the main) thread while the transport works, up to a wall-clock limit.</summary>
    private bool StepUntil(Func<bool> done, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (done()) return true;
            host.Step();
            // A short pause gives the transport time to work, so that the loop does not spin
            // through frames.
            Thread.Sleep(2);
        }
        // Checks once more, because the last step may have finished the work just as the time ran
        // out.
        return done();
    }

    [Fact]
    public void Get_completes_on_the_main_thread_in_a_later_frame_with_status_text_and_headers()
    {
        using var request = WebRequest.Get(server.Url("/hello"));
        request.SetRequestHeader("X-Client", "ashgrove");
        int completedOnThread = -1;
        int sentInFrame = Time.frameCount, doneInFrame = -1;

        var op = request.SendWebRequest();
        // Subscribing after the send is early enough, since completion is raised only in a later
        // frame and none has been stepped yet.
        op.completedEvent += _ =>
        {
            completedOnThread = Environment.CurrentManagedThreadId;
            doneInFrame = Time.frameCount;
        };
        Assert.False(op.isDone);

        Assert.True(StepUntil(() => op.isDone));
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("héllo ashgrove", request.downloadHandler.text);
        // The text has 14 characters, but "é" takes two bytes in UTF-8, which makes 15.
        Assert.Equal(15, request.downloadHandler.data.Length);
        Assert.Equal(1f, request.downloadProgress);
        // The server sends "X-Test", so this also shows that header names are matched without
        // regard to case.
        Assert.Equal("yes", request.GetResponseHeader("x-test"));
        Assert.Equal(EngineLoop.MainThreadId, completedOnThread);
        Assert.True(doneInFrame > sentInFrame);
        Assert.Same(request, op.webRequest);
    }

    [Fact]
    public void Post_sends_the_raw_body_with_its_content_type()
    {
        using var request = WebRequest.Post(server.Url("/echo"), "{\"a\":1}", "application/json");

        var op = request.SendWebRequest();

        Assert.True(StepUntil(() => op.isDone));
        Assert.Equal("POST application/json {\"a\":1}", request.downloadHandler.text);
        Assert.Equal(WebRequestResult.Success, request.result);
    }

    [Fact]
    public void An_error_status_is_a_protocol_error_whose_answer_is_still_readable()
    {
        using var request = WebRequest.Get(server.Url("/missing"));

        var op = request.SendWebRequest();

        Assert.True(StepUntil(() => op.isDone));
        Assert.Equal(WebRequestResult.ProtocolError, request.result);
        Assert.Equal(404, request.responseCode);
        // A status such as 404 fills error and still leaves the body in the download handler,
        // unlike a connection error, where no answer came.
        Assert.Contains("404 Not Found", request.error);
        Assert.Equal("no such page", request.downloadHandler.text);
    }

    [Fact]
    public void The_time_out_ends_a_request_that_gets_no_answer()
    {
        using var request = WebRequest.Get(server.Url("/stall"));
        // Given in seconds. The lower bound of 0.9 at the end leaves some room for timer
        // inaccuracy while still ruling out a request that failed at once.
        request.timeout = 1;
        var started = DateTime.UtcNow;

        var op = request.SendWebRequest();

        Assert.True(StepUntil(() => op.isDone, seconds: 10));
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, request.responseCode);
        Assert.Contains("timeout", request.error, StringComparison.OrdinalIgnoreCase);
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromSeconds(0.9));
    }

    [Fact]
    public void Abort_and_unreachable_hosts_end_with_connection_errors()
    {
        using var stalled = WebRequest.Get(server.Url("/stall"));
        var op = stalled.SendWebRequest();
        stalled.Abort();
        // Abort does not spare the caller the stepping: the operation is awaited like any other.
        Assert.True(StepUntil(() => op.isDone));
        Assert.Equal(("Request aborted", WebRequestResult.ConnectionError), (stalled.error, stalled.result));

        // The .invalid domain is reserved and never resolves. Such an address must not make
        // SendWebRequest throw; the failure shows in the result.
        using var bad = WebRequest.Get("ftp://example.invalid/x");
        var badOp = bad.SendWebRequest();
        Assert.True(StepUntil(() => badOp.isDone));
        Assert.Equal(WebRequestResult.ConnectionError, bad.result);
    }

    [Fact]
    public void File_urls_and_plain_paths_read_local_files()
    {
        var path = Path.Combine(host.DataFolder, "streaming", "fat");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"packs\":[]}");

        // Uri turns the platform's path into a proper file URL, with the escaping and slashes that
        // it needs.
        using var byUrl = WebRequest.Get(new Uri(path).AbsoluteUri);
        using var byPath = WebRequest.Get(path);
        using var missing = WebRequest.Get(path + ".none");
        var ops = new[] { byUrl.SendWebRequest(), byPath.SendWebRequest(), missing.SendWebRequest() };

        Assert.True(StepUntil(() => ops.All(o => o.isDone)));
        // A local file that could be read reports 200 like a web answer, so callers can treat both
        // alike.
        Assert.Equal(("{\"packs\":[]}", 200L, WebRequestResult.Success), (byUrl.downloadHandler.text, byUrl.responseCode, byUrl.result));
        Assert.Equal("{\"packs\":[]}", byPath.downloadHandler.text);
        Assert.Equal(WebRequestResult.ConnectionError, missing.result);
        Assert.Contains("Cannot read file", missing.error);
    }

    [Fact]
    public void Https_certificates_are_refused_by_default_and_left_to_the_validation_callback()
    {
        using var cert = SelfSigned();
        using var tls = new TestHttpServer((r, s) => TestHttpServer.Respond(s, 200, "secure"), cert);

        // Has no callback, so the self-signed certificate must be refused. The second request
        // reaches the same server and differs only in its callback.
        using var standard = WebRequest.Get(tls.Url("/"));
        var op1 = standard.SendWebRequest();
        SslPolicyErrors seen = SslPolicyErrors.None;
        using var custom = WebRequest.Get(tls.Url("/"));
        custom.certificateValidation = (c, chain, errors) =>
        {
            // Keeps the policy errors handed to the callback. The last assertion shows that they
            // were really reported and that the callback's answer overruled them.
            seen = errors;
            return c?.Subject == "CN=ashgrove-test";
        };
        var op2 = custom.SendWebRequest();

        Assert.True(StepUntil(() => op1.isDone && op2.isDone));
        Assert.Equal(WebRequestResult.ConnectionError, standard.result);
        Assert.Equal(WebRequestResult.Success, custom.result);
        Assert.Equal("secure", custom.downloadHandler.text);
        Assert.NotEqual(SslPolicyErrors.None, seen);
    }

    /// <summary>
    /// Makes the server's certificate with itself as issuer, so no known authority vouches for it
    /// and default validation fails. The caller disposes of the result.
    /// </summary>
    internal static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var req = new CertificateRequest("CN=ashgrove-test", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Valid from a day ago to a day ahead, so a small clock difference cannot make it expired
        // or not yet valid.
        using var cert = req.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and loading again gives a certificate with its own copy of the private key,
        // which outlives the key and certificate disposed of here.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
    }
}
