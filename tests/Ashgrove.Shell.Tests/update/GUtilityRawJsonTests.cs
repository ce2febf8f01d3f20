/*
 * Checks GUtility.HttpRequestRawJson over real loopback sockets, once with a hand-written one-shot
 * server and once against a port where nobody listens. The request advances while the test steps
 * the host, so StepUntil alternates frames with short sleeps until the callback has delivered the
 * finished request. Success and failure come through the same callback.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ashgrove.Engine;
using Ashgrove.Engine.Networking;
using Ashgrove.Shell.Tests.Resource;
using Ashgrove.Shell.Update;
using WebRequest = Ashgrove.Engine.Networking.WebRequest;

namespace Ashgrove.Shell.Tests.Update;

public class GUtilityRawJsonTests
{
    [Fact]
    public async Task PostsTheJsonAndHandsBackTheFinishedRequest()
    {
        using var world = new ContentWorld();
        // Port 0 lets the system pick a free port, which is known only after Start.
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        int port = ((IPEndPoint)server.LocalEndpoint).Port;
        // The server task is started but not awaited yet: awaiting it here would block the test,
        // since the request only moves on when the host is stepped.
        var received = AnswerOnce(server, "{\"ok\":true}");

        WebRequest? finished = null;
        GUtility.HttpRequestRawJson($"http://127.0.0.1:{port}/report", "{\"名\":1}", r => finished = r);
        Assert.True(StepUntil(world, () => finished != null));

        var request = await received;
        Assert.StartsWith("POST /report HTTP/1.1", request.Head);
        Assert.Contains("content-type: application/json", request.Head.ToLowerInvariant());
        // Compared as bytes because the length must count UTF-8 and not characters: this JSON has
        // 7 characters but 9 bytes.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"名\":1}"), request.Body);
        Assert.Equal(200, finished!.responseCode);
        Assert.Equal("{\"ok\":true}", finished.downloadHandler.text);
    }

    [Fact]
    public void AFailedRequestIsHandedBackToo()
    {
        using var world = new ContentWorld();
        int port;
        // Opening and closing a listener yields a port that was just free, so the connection is
        // refused.
        using (var closed = new TcpListener(IPAddress.Loopback, 0))
        {
            closed.Start();
            port = ((IPEndPoint)closed.LocalEndpoint).Port;
        }
        WebRequest? finished = null;
        GUtility.HttpRequestRawJson($"http://127.0.0.1:{port}/", "{}", r => finished = r);
        Assert.True(StepUntil(world, () => finished != null));
        Assert.Equal(WebRequestResult.ConnectionError, finished!.result);
        Assert.False(string.IsNullOrEmpty(finished.error));

        // Stepping a few frames lets the request run on without a callback to receive it; an
        // exception in a step would fail the test.
        GUtility.HttpRequestRawJson($"http://127.0.0.1:{port}/", "{}", null); // no callback is fine
        world.Host.Step(3);
    }

    /// <summary>
    /// Gives up after 1000 steps, at least five seconds of sleeping. The sleep leaves the socket
    /// threads time to work, and the last check counts a condition met by the final step.
    /// </summary>
    private static bool StepUntil(ContentWorld world, Func<bool> condition)
    {
        for (int i = 0; i < 1000 && !condition(); i++)
        {
            world.Host.Step();
            Thread.Sleep(5);
        }
        return condition();
    }

    private static async Task<(string Head, byte[] Body)> AnswerOnce(TcpListener server, string answer)
    {
        using var client = await server.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var buffer = new List<byte>();
        // The head is read one byte at a time so that no byte of the body is swallowed with it. A
        // closed connection ends the loop too.
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer) && await stream.ReadAsync(one) == 1) buffer.Add(one[0]);
        var head = Encoding.ASCII.GetString(buffer.ToArray());
        // The body length comes from the request's own header, matched in any case; First throws
        // if the header is absent.
        var lengthLine = head.Split("\r\n").First(l => l.StartsWith("content-length:", StringComparison.OrdinalIgnoreCase));
        var body = new byte[int.Parse(lengthLine.Split(':')[1].Trim())];
        await stream.ReadExactlyAsync(body);
        var bytes = Encoding.UTF8.GetBytes(answer);
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n"));
        await stream.WriteAsync(bytes);
        return (head, body);
    }

    /// <summary>
    /// The count is checked first because indexing from the end would throw on fewer than four
    /// bytes.
    /// </summary>
    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
