/*
 * Accepts connections in a background loop that the constructor starts, and serves each in a task
 * of its own. Serve adds TLS if a certificate was given, parses one request, records it in
 * Requests and then lets the handler write to the stream; the connection closes when the handler
 * returns. Dispose ends the accepting but does not wait for handlers that are still running.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Ashgrove.Engine.Tests.Networking;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 with a free port, one request per connection. The
/// handler writes the raw answer, so tests can stall, trickle or cut the transfer.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the Port property reads the chosen one back, which
    /// works only after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<Request, Stream, Task> handler;
    private readonly X509Certificate2? certificate;
    private readonly CancellationTokenSource stop = new();

    public TestHttpServer(Func<Request, Stream, Task> handler, X509Certificate2? certificate = null)
    {
        this.handler = handler;
        this.certificate = certificate;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Url(string path) => $"{(certificate != null ? "https" : "http")}://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Serve tasks add to this under a lock on the list itself, so readers should take the same
    /// lock. A request is added before its handler runs, so a client that has its answer will find
    /// it here.
    /// </summary>
    public List<Request> Requests { get; } = new();

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    public static async Task Respond(Stream s, int status, string body, string contentType = "text/plain", string reason = "OK")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        // Content-Length counts encoded bytes, not characters: "é" counts as two. The head is sent
        // as ASCII, so the reason and content type must keep to that.
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {bytes.Length}\r\nX-Test: yes\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head));
        await s.WriteAsync(bytes);
        await s.FlushAsync();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (certificate != null)
                {
                    var ssl = new SslStream(stream);
                    await ssl.AuthenticateAsServerAsync(certificate);
                    stream = ssl;
                }
                var request = await ReadRequest(stream);
                lock (Requests) Requests.Add(request);
                await handler(request, stream);
            }
            catch (Exception)
            {
                // The client went away (a time-out or a refused certificate); nothing to answer.
            }
        }
    }

    private static async Task<Request> ReadRequest(Stream s)
    {
        var head = new List<byte>();
        // Reads one byte at a time so as to stop exactly at the blank line; a larger read could
        // swallow the start of the body.
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await s.ReadAsync(one) == 0) throw new IOException("connection closed");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var l in lines.Skip(1))
        {
            int colon = l.IndexOf(':');
            headers[l[..colon].Trim()] = l[(colon + 1)..].Trim();
        }
        // Without a Content-Length header the body is taken as empty.
        var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len) : 0];
        int read = 0;
        while (read < body.Length) read += await s.ReadAsync(body.AsMemory(read));
        return new Request(parts[0], parts[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
    {
        public string BodyText => Encoding.UTF8.GetString(Body);
    }
}
