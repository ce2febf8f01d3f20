/*
 * Runs WebDownloader against a local scripted server and checks what a caller sees when polling
 * it. Downloader starts a transfer, Downloading stays true until the result is published, and then
 * Finish or ExceptionError tells how it ended. One instance may be used again once it is idle.
 * Each test writes to its own temporary folder, which Dispose removes.
 */
using Ashgrove.Shell.Update;
using Answer = Ashgrove.Shell.Tests.Update.ScriptedHttpServer.Answer;

namespace Ashgrove.Shell.Tests.Update;

public class WebDownloaderTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ashgrove-wd-" + Guid.NewGuid().ToString("N"));

    public WebDownloaderTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Polls with a limit of ten seconds, so a transfer that hangs fails the assertion instead of
    /// blocking the test run.
    /// </summary>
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
        int status = 200;
        // The lambda reads status for each request, so changing the variable later turns the same
        // server's answer into a 404.
        using var server = new ScriptedHttpServer(_ => status < 400 ? new Answer(200, body, []) : new Answer(status, "nope"u8.ToArray(), []));
        var completions = new List<(bool Finish, bool Downloading)>();
        var progress = new List<int>();
        // Declared before it is assigned because the completion callback captures d to read
        // Downloading.
        WebDownloader? d = null;
        d = new WebDownloader(progress.Add, ok => completions.Add((ok, d!.Downloading))) { notifyDelta = 25 };
        var path = Path.Combine(folder, "f.temp");
        File.WriteAllText(path, "older and longer content that must be replaced entirely, not patched");

        d.Downloader(server.Url(), path);
        Assert.True(d.Downloading);
        Assert.True(WaitIdle(d));

        Assert.True(d.Finish);
        Assert.Null(d.ExceptionError);
        Assert.Equal(100, d.Progress);
        Assert.Equal(body, File.ReadAllBytes(path));
        // The completion callback runs while the downloader still reads as busy.
        Assert.Equal([(true, true)], completions);
        // With notifyDelta at 25, neighbouring reports must lie at least 25 points apart.
        Assert.All(progress.Zip(progress.Skip(1)), p => Assert.True(p.Second - p.First >= 25));

        // Reused for the next file: the state starts over.
        status = 404;
        d.Downloader(server.Url(), Path.Combine(folder, "g.temp"));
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
        // The unsupported scheme is reported through ExceptionError, not thrown to the caller, and
        // no waiting is needed.
        d.Downloader("ftp://example/x", Path.Combine(folder, "x"));
        Assert.False(d.Downloading);
        Assert.False(d.Finish);
        Assert.IsType<ArgumentException>(d.ExceptionError);
    }

    [Fact]
    public void A_stalled_transfer_ends_by_the_idle_time_out()
    {
        // Sends 10 of 1000 bytes and then goes silent with the connection open, so only the idle
        // limit of 300 milliseconds can end the transfer.
        using var server = new ScriptedHttpServer(_ => new Answer(200, new byte[1000], [], SendBytes: 10, Stall: true));
        using var d = new WebDownloader { IdleTimeout = TimeSpan.FromMilliseconds(300) };
        d.Downloader(server.Url(), Path.Combine(folder, "s.temp"));
        Assert.True(WaitIdle(d));
        Assert.False(d.Finish);
        Assert.IsType<TimeoutException>(d.ExceptionError);
    }
}
