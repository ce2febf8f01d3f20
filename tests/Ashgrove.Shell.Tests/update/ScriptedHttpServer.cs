/*
 * Speaks just enough HTTP over raw sockets to let a test send broken or stalled answers.
 * AcceptLoop hands each connection to its own Serve task, which reads one request head, records
 * it, asks the test's function for an Answer and writes that out before closing. Cancelling the
 * stop token ends both the accept loop and any stalled connection.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ashgrove.Shell.Tests.Update;

/// <summary>
/// An HTTP/1.1 server on 127.0.0.1 whose every answer is made by the test from the request's
/// headers; it records the requests. An answer may stop after some body bytes and close.
/// </summary>
internal sealed class ScriptedHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose; the real number is known once the listener has started, and
    /// Url reads it from there.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<Request, Answer> answer;
    private readonly List<Request> requests = new();

    public ScriptedHttpServer(Func<Request, Answer> answer)
    {
        this.answer = answer;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public sealed record Request(string Target, IReadOnlyDictionary<string, string> Headers)
    {
        /// <summary>
        /// Serve stores header names in lower case, so lowering the name here makes the lookup
        /// ignore case.
        /// </summary>
        public string? Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out var v) ? v : null;
    }

    /// <param name="SendBytes">body bytes sent before the connection closes (or stalls); all when null</param>
    /// <param name="Stall">after those bytes, send nothing more until the server is disposed</param>
    public sealed record Answer(int Status, byte[] Body, (string Name, string Value)[] Headers, int? SendBytes = null, bool Stall = false);

    public string Url(string path = "/file") => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public List<Request> Requests
    {
        get
        {
            // Returns a copy taken under the lock, since Serve tasks may be adding requests
            // meanwhile.
            lock (requests) return requests.ToList();
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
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
            // Not awaited, so a stalled connection does not hold up the next one. The test's
            // answer function may therefore run on several threads at once.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var buffer = new byte[8192];
            var text = new StringBuilder();
            // Reads up to the blank line that ends the head; a request body is not read or passed
            // on.
            while (!text.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buffer);
                if (n == 0) return;
                text.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            var lines = text.ToString().Split("\r\n");
            var headers = new Dictionary<string, string>();
            foreach (var line in lines.Skip(1).TakeWhile(l => l.Length > 0))
            {
                int colon = line.IndexOf(':');
                // Splits at the first colon only, so values such as dates keep theirs. A repeated
                // header keeps its last value.
                headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
            }
            var request = new Request(lines[0].Split(' ')[1], headers);
            // Recorded before the answer is made, so a request is listed even if its transfer is
            // cut.
            lock (requests) requests.Add(request);
            var a = answer(request);
            // Content-Length states the whole body even when SendBytes is smaller. With 200000
            // declared and 70000 sent, the client can tell that the transfer was cut.
            var head = new StringBuilder($"HTTP/1.1 {a.Status} X\r\nContent-Length: {a.Body.Length}\r\nConnection: close\r\n");
            foreach (var (name, value) in a.Headers) head.Append(name).Append(": ").Append(value).Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Append("\r\n").ToString()));
            await stream.WriteAsync(a.Body.AsMemory(0, a.SendBytes ?? a.Body.Length));
            await stream.FlushAsync();
            // The empty continuation absorbs the cancellation, so Serve ends normally and the
            // client is disposed.
            if (a.Stall) await Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { });
        }
    }
}
