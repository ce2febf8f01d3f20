using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ashgrove.Bench.Fuzz;

/// <summary>A gateway on 127.0.0.1 that gives whatever answers it is told to; everything else is 404.</summary>
public sealed class AnswerServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Thread thread;
    private volatile byte[] fetch = [];
    private volatile byte[] get = [];

    public AnswerServer()
    {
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

    public void SetAnswers(string fetchAnswer, string getAnswer)
    {
        fetch = Encoding.UTF8.GetBytes(fetchAnswer);
        get = Encoding.UTF8.GetBytes(getAnswer);
    }

    public void Dispose()
    {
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
                var path = context.Request.Url?.AbsolutePath ?? "";
                byte[]? body = path switch
                {
                    "/api/ver/fetch" => fetch,
                    "/api/ver/get" => get,
                    _ => null,
                };
                var response = context.Response;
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
