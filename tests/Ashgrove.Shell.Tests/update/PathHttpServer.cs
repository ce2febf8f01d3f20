/*
 * Serves fixed bodies to tests over HttpListener. The constructor picks a port and starts one
 * background thread, which answers requests one after another until Dispose stops the listener.
 * The test thread and the server thread share the answers and the request log, both concurrent
 * collections, so answers can be added or replaced while the server runs.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Ashgrove.Shell.Tests.Update;

/// <summary>Answers GET requests on 127.0.0.1 by path with the bodies it is given (404 otherwise) and keeps the paths asked for.</summary>
internal sealed class PathHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, byte[]> answers = new(StringComparer.Ordinal);
    private readonly Thread thread;

    public PathHttpServer()
    {
        // HttpListener needs a definite port in its prefix, so a short-lived socket on port 0 lets
        // the system choose a free one, which is released before the listener takes it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        thread = new Thread(Serve) { IsBackground = true, Name = "path server" };
        thread.Start();
    }

    public string BaseUrl { get; }

    /// <summary>Paths of the requests answered so far, in order.</summary>
    public ConcurrentQueue<string> Requested { get; } = new();

    public void Answer(string path, string text) => answers[path] = System.Text.Encoding.UTF8.GetBytes(text);

    public void Answer(string path, byte[] bytes) => answers[path] = bytes;

    public void Dispose()
    {
        // Stopping makes the blocked GetContext throw, which ends Serve; the join then waits at
        // most five seconds.
        listener.Stop();
        listener.Close();
        thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            try
            {
                // AbsolutePath leaves out the query, so "/fat.1?r=5" finds the answer for
                // "/fat.1".
                var path = context.Request.Url?.AbsolutePath ?? "";
                // Logged before the reply is sent, so a client holding its answer can rely on
                // finding the path here.
                Requested.Enqueue(path);
                var response = context.Response;
                byte[] body = answers.TryGetValue(path, out var b) ? b : "not here"u8.ToArray();
                response.StatusCode = b == null ? 404 : 200;
                response.ContentLength64 = body.Length;
                response.OutputStream.Write(body);
                response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The client went away.
            }
        }
    }
}
