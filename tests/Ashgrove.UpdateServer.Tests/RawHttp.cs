/*
 * Sends one request over a TCP socket, reads until the server closes or resets the connection, and
 * then splits the received bytes into status, Content-Length and body. The body is what came over
 * the wire, without checking it against the announced length, so a test can compare the two.
 */
using System.Net.Sockets;
using System.Text;

namespace Ashgrove.UpdateServer.Tests;

/// <summary>
/// A bare HTTP/1.1 exchange over a socket: sends the request target exactly as given (no URL
/// clean-up) and reports how the answer ended, which HttpClient hides.
/// </summary>
internal static class RawHttp
{
    public enum Ending
    {
        Closed,
        Reset,
    }

    public sealed record Answer(int Status, long? ContentLength, byte[] Body, Ending Ending);

    public static async Task<Answer> SendAsync(string baseUrl, string target, string method = "GET")
    {
        var uri = new Uri(baseUrl);
        // One limit of 20 seconds covers connecting, sending and reading. When it runs out, the
        // cancellation exception reaches the test.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port, timeout.Token);
        var stream = client.GetStream();
        // "Connection: close" matters: the read loop ends only when the connection does, and a
        // kept-alive one would run into the time-out.
        var request = $"{method} {target} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request), timeout.Token);

        var received = new MemoryStream();
        var ending = Ending.Closed;
        var buffer = new byte[8192];
        try
        {
            int n;
            while ((n = await stream.ReadAsync(buffer, timeout.Token)) > 0)
                received.Write(buffer, 0, n);
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset })
        {
            // Bytes received before the reset are kept and still parsed below.
            ending = Ending.Reset;
        }

        var all = received.ToArray();
        var split = all.AsSpan().IndexOf("\r\n\r\n"u8);
        // Without the blank line that ends the headers there is no usable head, so status 0 is
        // returned with everything received as the body.
        if (split < 0)
            return new Answer(0, null, all, ending);
        var head = Encoding.ASCII.GetString(all, 0, split).Split("\r\n");
        var status = int.Parse(head[0].Split(' ')[1]);
        // The cast to a nullable makes a missing header come out as null and not as 0.
        long? length = head.Skip(1)
            .Select(line => line.Split(':', 2))
            .Where(p => p[0].Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(p => (long?)long.Parse(p[1].Trim()))
            .FirstOrDefault();
        return new Answer(status, length, all[(split + 4)..], ending);
    }
}
