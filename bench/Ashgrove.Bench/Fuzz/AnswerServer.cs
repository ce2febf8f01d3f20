/*
 * Serves canned bodies over local HTTP, so that code under test can be pointed at BaseUrl and
 * given any answer. The constructor picks a port, starts the listener and then one background
 * thread, which handles requests one after another. Callers put bodies into a concurrent
 * dictionary with Answer or SetAnswers while that thread reads it, so an answer can be replaced
 * between requests. Dispose ends the thread by stopping the listener.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ashgrove.Bench.Fuzz;

/// <summary>A server on 127.0.0.1 that answers GET requests by path with whatever it is told to; everything else is 404.</summary>
public sealed class AnswerServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Thread thread;
    private readonly ConcurrentDictionary<string, byte[]> answers = new(StringComparer.Ordinal);

    public AnswerServer()
    {
        // The listener's prefix needs a definite port, so a socket bound to port 0 lets the system
        // pick a free one, which is then released for the listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        thread = new Thread(Serve) { IsBackground = true, Name = "answer server" };
        thread.Start();
    }

    public string BaseUrl { get; }

    /// <summary>Whether the paths asked for are kept in <see cref="Requested"/>.</summary>
    public bool KeepRequests { get; init; }

    /// <summary>The paths of the requests answered so far, in order, when they are kept.</summary>
    public ConcurrentQueue<string> Requested { get; } = new();

    /// <summary>The gateway's two answers.</summary>
    public void SetAnswers(string fetchAnswer, string getAnswer)
    {
        Answer("/api/ver/fetch", fetchAnswer);
        Answer("/api/ver/get", getAnswer);
    }

    public void Answer(string path, string text) => Answer(path, Encoding.UTF8.GetBytes(text));

    public void Answer(string path, byte[] bytes) => answers[path] = bytes;

    public void Dispose()
    {
        // Stopping the listener makes a blocked GetContext throw, which Serve takes as its signal
        // to return; only then can the join succeed.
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
                // AbsolutePath leaves out the query, so "/a?x=1" is looked up as "/a".
                var path = context.Request.Url?.AbsolutePath ?? "";
                if (KeepRequests) Requested.Enqueue(path);
                byte[]? body = answers.TryGetValue(path, out var b) ? b : null;
                var response = context.Response;
                // An empty array is still an answer and gives 200; only an unknown path gives 404.
                response.StatusCode = body == null ? 404 : 200;
                body ??= "not here"u8.ToArray();
                response.ContentLength64 = body.Length;
                response.OutputStream.Write(body);
                response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The client went away: next request.
            }
        }
    }
}
