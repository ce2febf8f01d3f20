/*
 * Downloads from a local TestHttpServer whose Answer method chooses the behaviour by path: a full
 * file in slow pieces, a transfer that stalls, or a 404. A Recorder subscribes to the downloader's
 * events and must be created before the download starts. The events arrive on transport threads,
 * so a test blocks on Done instead of stepping the host, and reads the recorded result only after
 * that wait has succeeded.
 */
using System.Collections.Concurrent;
using System.Text;
using Ashgrove.Engine.Networking;

namespace Ashgrove.Engine.Tests.Networking;

public class HttpFileDownloaderTests : IDisposable
{
    /// <summary>
    /// The bytes repeat every 251 positions. A piece of 50,000 is not a multiple of that (it leaves
    /// 51), so a piece that is lost, doubled or misplaced changes the content and not just the
    /// length.
    /// </summary>
    private static readonly byte[] Payload = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 31 % 251)).ToArray();

    private readonly HeadlessHost host = new();
    private readonly TestHttpServer server = new(Answer);

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    private static async Task Answer(TestHttpServer.Request r, Stream s)
    {
        switch (r.Path)
        {
            case "/file":
                // Sent in pieces so that the client sees several progress steps.
                await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {Payload.Length}\r\nConnection: close\r\n\r\n"));
                // Makes six pieces of 50,000 bytes. Math.Min matters only if the payload's length
                // stops being a multiple of the piece size.
                for (int at = 0; at < Payload.Length; at += 50_000)
                {
                    await s.WriteAsync(Payload.AsMemory(at, Math.Min(50_000, Payload.Length - at)));
                    await s.FlushAsync();
                    await Task.Delay(5);
                }
                break;
            case "/trickle-then-stall":
                // Promises 1000 bytes, sends 10 and keeps the connection open for 20 seconds,
                // longer than the tests wait. The end therefore has to come from the client.
                await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\nConnection: close\r\n\r\n"));
                await s.WriteAsync(new byte[10]);
                await s.FlushAsync();
                await Task.Delay(TimeSpan.FromSeconds(20));
                break;
            default:
                await TestHttpServer.Respond(s, 404, "gone", reason: "Not Found");
                break;
        }
    }

    private sealed class Recorder
    {
        /// <summary>
        /// Filled on transport threads while the test thread may be running, hence a concurrent
        /// queue.
        /// </summary>
        public readonly ConcurrentQueue<(int Thread, int Percent, long Bytes)> Progress = new();
        public readonly ManualResetEventSlim Done = new();
        public DownloadFileCompletedEventArgs? Completed;
        public int CompletedThread;
        public bool BusyInCompletion;

        public Recorder(HttpFileDownloader d)
        {
            d.DownloadProgressChanged += (_, e) => Progress.Enqueue((Environment.CurrentManagedThreadId, e.ProgressPercentage, e.BytesReceived));
            d.DownloadFileCompleted += (_, e) =>
            {
                Completed = e;
                CompletedThread = Environment.CurrentManagedThreadId;
                // Sampled inside the handler, because the test wants to know that the downloader
                // is already free when completion is raised.
                BusyInCompletion = d.IsBusy;
                // Set last: the waiting test reads the fields above as soon as this lets it go.
                Done.Set();
            };
        }
    }

    [Fact]
    public void Downloads_into_the_file_with_progress_and_completion_on_transport_threads()
    {
        using var downloader = new HttpFileDownloader();
        var rec = new Recorder(downloader);
        var path = Path.Combine(host.DataFolder, "bundle", "ui.pack.7.temp");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Old content at the target must be replaced; the exact comparison with Payload would show
        // any of it left in the file.
        File.WriteAllText(path, "left over from an interrupted run, longer than nothing");

        downloader.DownloadFileAsync(server.Url("/file"), path);
        Assert.True(downloader.IsBusy);

        Assert.True(rec.Done.Wait(TimeSpan.FromSeconds(20)));
        Assert.Null(rec.Completed!.Error);
        Assert.False(rec.Completed.Cancelled);
        Assert.False(rec.BusyInCompletion);
        Assert.Equal(Payload, File.ReadAllBytes(path));
        Assert.Equal(Payload.Length, downloader.BytesReceived);
        Assert.Equal(Payload.Length, downloader.TotalBytesToReceive);

        var progress = rec.Progress.ToArray();
        // Asks for two events and not six, since the transport may merge several pieces into one
        // read.
        Assert.True(progress.Length >= 2, $"{progress.Length} progress events");
        Assert.Equal(100, progress[^1].Percent);
        Assert.Equal(Payload.Length, progress[^1].Bytes);
        // Pairs each event with the one after it, so the byte count must strictly grow and the
        // same count may not be reported twice.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First.Bytes < p.Second.Bytes));
        Assert.DoesNotContain(progress, p => p.Thread == EngineLoop.MainThreadId);
        Assert.NotEqual(EngineLoop.MainThreadId, rec.CompletedThread);
    }

    [Fact]
    public void A_transfer_that_stops_receiving_ends_after_the_idle_time_out()
    {
        using var downloader = new HttpFileDownloader { IdleTimeout = TimeSpan.FromMilliseconds(300) };
        Assert.Equal(TimeSpan.FromMilliseconds(300), downloader.IdleTimeout);
        // Reads the default from a fresh instance, as the one under test has been shortened to 300
        // ms.
        Assert.Equal(TimeSpan.FromSeconds(30), new HttpFileDownloader().IdleTimeout);
        var rec = new Recorder(downloader);
        var started = DateTime.UtcNow;

        downloader.DownloadFileAsync(server.Url("/trickle-then-stall"), Path.Combine(host.DataFolder, "stalled.temp"));

        Assert.True(rec.Done.Wait(TimeSpan.FromSeconds(10)));
        var elapsed = DateTime.UtcNow - started;
        Assert.IsType<TimeoutException>(rec.Completed!.Error);
        // The bytes that did arrive are still reported along with the error.
        Assert.Equal(10, rec.Completed.BytesReceived);
        // Five seconds is well below both the server's 20 second stall and the default idle time
        // of 30, so only the shortened time-out can explain an end this early.
        Assert.True(elapsed < TimeSpan.FromSeconds(5), $"took {elapsed}");
    }

    [Fact]
    public void Error_statuses_fail_and_cancel_is_reported_as_such()
    {
        using var downloader = new HttpFileDownloader();
        var rec = new Recorder(downloader);

        downloader.DownloadFileAsync(server.Url("/nothing"), Path.Combine(host.DataFolder, "nothing.temp"));
        Assert.True(rec.Done.Wait(TimeSpan.FromSeconds(10)));
        Assert.IsType<HttpRequestException>(rec.Completed!.Error);
        Assert.Contains("404", rec.Completed.Error!.Message);

        using var stalled = new HttpFileDownloader();
        var rec2 = new Recorder(stalled);
        stalled.DownloadFileAsync(server.Url("/trickle-then-stall"), Path.Combine(host.DataFolder, "cancelled.temp"));
        // A second start on a busy downloader throws at once and leaves the first transfer alone,
        // whose cancellation is still reported below.
        Assert.Throws<InvalidOperationException>(() => stalled.DownloadFileAsync(server.Url("/file"), Path.Combine(host.DataFolder, "second.temp")));
        stalled.CancelAsync();
        Assert.True(rec2.Done.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(rec2.Completed!.Cancelled);
        // Cancelling leaves Error null, so a handler has to look at Cancelled before it takes a
        // null error for success.
        Assert.Null(rec2.Completed.Error);
    }
}
