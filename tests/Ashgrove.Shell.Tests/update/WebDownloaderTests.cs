using System.Net;
using System.Net.Sockets;
using System.Text;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Tests.Update;

public class WebDownloaderTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ashgrove-wd-" + Guid.NewGuid().ToString("N"));

    public WebDownloaderTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static bool WaitIdle(WebDownloader d)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (d.Downloading && DateTime.UtcNow < deadline) Thread.Sleep(5);
        return !d.Downloading;
    }

    [Fact]
    public void A_transfer_writes_the_file_and_publishes_its_result_before_going_idle()
    {
        var body = new byte[300_000];
        new Random(1).NextBytes(body);
        using var server = new TinyHttpServer(200, body);
        var completions = new List<(bool Finish, bool Downloading)>();
        var progress = new List<int>();
        WebDownloader? d = null;
        d = new WebDownloader(progress.Add, ok => completions.Add((ok, d!.Downloading))) { notifyDelta = 25 };
        var path = Path.Combine(folder, "f.temp");
        File.WriteAllText(path, "older and longer content that must be replaced entirely, not patched");

        d.Downloader(server.Url, path);
        Assert.True(d.Downloading);
        Assert.True(WaitIdle(d));

        Assert.True(d.Finish);
        Assert.Null(d.ExceptionError);
        Assert.Equal(100, d.Progress);
        Assert.Equal(body, File.ReadAllBytes(path));
        // The completion callback runs while the downloader still reads as busy.
        Assert.Equal([(true, true)], completions);
        Assert.All(progress.Zip(progress.Skip(1)), p => Assert.True(p.Second - p.First >= 25));

        // Reused for the next file: the state starts over.
        server.Status = 404;
        d.Downloader(server.Url, Path.Combine(folder, "g.temp"));
        Assert.False(d.Finish);
        Assert.True(WaitIdle(d));
        Assert.False(d.Finish);
        Assert.Contains("404", d.ExceptionError!.Message);
        d.Dispose();
    }

    [Fact]
    public void A_transfer_that_cannot_start_ends_at_once_with_its_error()
    {
        using var d = new WebDownloader();
        d.Downloader("ftp://example/x", Path.Combine(folder, "x"));
        Assert.False(d.Downloading);
        Assert.False(d.Finish);
        Assert.IsType<ArgumentException>(d.ExceptionError);
    }

    [Fact]
    public void A_stalled_transfer_ends_by_the_idle_time_out()
    {
        using var server = new TinyHttpServer(200, new byte[1000]) { StallAfter = 10 };
        using var d = new WebDownloader { IdleTimeout = TimeSpan.FromMilliseconds(300) };
        d.Downloader(server.Url, Path.Combine(folder, "s.temp"));
        Assert.True(WaitIdle(d));
        Assert.False(d.Finish);
        Assert.IsType<TimeoutException>(d.ExceptionError);
    }

    /// <summary>Answers every GET on 127.0.0.1 with one status and body; optionally stops sending part-way.</summary>
    private sealed class TinyHttpServer : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly byte[] body;
        private readonly CancellationTokenSource stop = new();

        public TinyHttpServer(int status, byte[] body)
        {
            Status = status;
            this.body = body;
            listener.Start();
            _ = Task.Run(AcceptLoop);
        }

        public volatile int Status;

        public int StallAfter { get; init; } = -1;

        public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/file";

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
                _ = Task.Run(() => Serve(client));
            }
        }

        private async Task Serve(TcpClient client)
        {
            using (client)
            {
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var request = new StringBuilder();
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer);
                    if (n == 0) return;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                var payload = Status < 400 ? body : Encoding.ASCII.GetBytes("nope");
                var head = $"HTTP/1.1 {Status} X\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                if (StallAfter >= 0)
                {
                    await stream.WriteAsync(payload.AsMemory(0, StallAfter));
                    await Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { });
                    return;
                }
                await stream.WriteAsync(payload);
            }
        }
    }
}
