using System.Net;
using System.Net.Sockets;
using Ashgrove.Shell.Update;

namespace Ashgrove.Desktop;

/// <summary>
/// The program's own release service: a small HTTP/1.1 server on 127.0.0.1, on a free port, that
/// gives the answers of <see cref="ReleaseService"/> over a releases folder. It serves only what
/// the first start needs (GET and HEAD, no request bodies); disposing it ends every connection.
/// </summary>
public sealed class ReleaseServer : IDisposable
{
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(2);

    private readonly TcpListener listener_;
    private readonly ReleaseService service_;
    private readonly CancellationTokenSource stopping_ = new();
    private readonly HashSet<Socket> open_ = [];
    private readonly List<Task> running_ = [];
    private readonly Lock lock_ = new();
    private Task accepting_ = Task.CompletedTask;
    private bool disposed_;

    private ReleaseServer(string releasesFolder)
    {
        listener_ = new TcpListener(IPAddress.Loopback, 0);
        service_ = new ReleaseService(releasesFolder, () => ContentBaseUrl);
    }

    /// <summary>The bound base URL without a trailing slash, such as http://127.0.0.1:40123.</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>Where the content tree is served; ends with "/".</summary>
    public string ContentBaseUrl { get; private set; } = "";

    /// <summary>Binds a free loopback port and starts serving <paramref name="releasesFolder"/>;
    /// a <see cref="SocketException"/> when nothing can be bound.</summary>
    public static ReleaseServer Start(string releasesFolder)
    {
        var server = new ReleaseServer(Path.GetFullPath(releasesFolder));
        server.listener_.Start();
        var port = ((IPEndPoint)server.listener_.LocalEndpoint).Port;
        server.BaseUrl = $"http://127.0.0.1:{port}";
        server.ContentBaseUrl = server.BaseUrl + ReleaseContent.Prefix;
        server.accepting_ = Task.Run(server.AcceptAsync);
        return server;
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await listener_.AcceptSocketAsync(stopping_.Token).ConfigureAwait(false);
            }
            // Stopped before the first accept began, the listener answers "not listening".
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or InvalidOperationException && stopping_.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                // A connection that failed while it was being accepted; the next one is unaffected.
                continue;
            }
            lock (lock_)
            {
                if (disposed_)
                {
                    socket.Dispose();
                    return;
                }
                open_.Add(socket);
                running_.Add(ServeAsync(socket));
            }
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        await Task.Yield();
        try
        {
            await ReleaseConnection.ServeAsync(socket, service_, stopping_.Token).ConfigureAwait(false);
        }
        finally
        {
            lock (lock_)
            {
                open_.Remove(socket);
                running_.RemoveAll(t => t.IsCompleted);
            }
        }
    }

    /// <summary>Stops accepting, ends open connections and waits briefly for them to finish.</summary>
    public void Dispose()
    {
        Task[] waiting;
        lock (lock_)
        {
            if (disposed_)
                return;
            disposed_ = true;
            stopping_.Cancel();
            listener_.Stop();
            foreach (var socket in open_)
                socket.Dispose();
            waiting = [accepting_, .. running_];
        }
        try
        {
            // Stopping happens at quit or before the first frame, never while frames run.
#pragma warning disable RS0030
            Task.WhenAll(waiting).WaitAsync(StopWait).GetAwaiter().GetResult();
#pragma warning restore RS0030
            stopping_.Dispose();
        }
        catch (TimeoutException)
        {
            // Whatever is still running ends on its own once its socket call returns; it may still read the token.
        }
    }
}
