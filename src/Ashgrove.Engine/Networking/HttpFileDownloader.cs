namespace Ashgrove.Engine.Networking;

/// <summary>
/// Downloads a URL into a file (created, or overwritten) on the transport's threads. Progress and
/// completion events are raised on those threads, not on the main thread; the state properties
/// may be read from any thread. A transfer that receives no byte for <see cref="IdleTimeout"/>
/// ends with a <see cref="TimeoutException"/>. One transfer at a time.
/// </summary>
public sealed class HttpFileDownloader : IDisposable
{
    private const int ReceiveBufferSize = 128 << 10;

    private readonly object gate = new();
    // Kept between transfers (one runs at a time), so a file costs no buffer of its own.
    private Memory<byte> receiveBuffer;
    private CancellationTokenSource? cancel;
    private long bytesReceived;
    private long totalBytes = -1;
    private int busy;
    private bool disposed;

    // The client made for a custom certificate check, kept so that transfers reuse its connections.
    private HttpClient? ownClient;
    private ServerCertificateValidation? ownClientValidation;

    public event EventHandler<DownloadProgressChangedEventArgs>? DownloadProgressChanged;

    public event EventHandler<DownloadFileCompletedEventArgs>? DownloadFileCompleted;

    /// <summary>How long a transfer may go without receiving a byte; 30 seconds unless set.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Checks HTTPS server certificates instead of the platform's standard validation.</summary>
    public ServerCertificateValidation? CertificateValidation { get; set; }

    public bool IsBusy => Volatile.Read(ref busy) != 0;

    public long BytesReceived => Interlocked.Read(ref bytesReceived);

    /// <summary>The announced size of the current transfer, or -1.</summary>
    public long TotalBytesToReceive => Interlocked.Read(ref totalBytes);

    /// <summary>Starts downloading <paramref name="url"/> into <paramref name="path"/> and returns at once.</summary>
    public void DownloadFileAsync(string url, string path)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{url}' is not an http or https URL", nameof(url));
        if (Interlocked.CompareExchange(ref busy, 1, 0) != 0) throw new InvalidOperationException("a download is already running");
        Interlocked.Exchange(ref bytesReceived, 0);
        Interlocked.Exchange(ref totalBytes, -1);
        var cts = new CancellationTokenSource();
        lock (gate) cancel = cts;
        var idle = IdleTimeout;
        var client = ClientFor(CertificateValidation);
        _ = Task.Run(() => Run(uri, path, idle, client, cts));
    }

    /// <summary>Stops the running transfer; it completes with <see cref="DownloadFileCompletedEventArgs.Cancelled"/> set.</summary>
    public void CancelAsync()
    {
        lock (gate) cancel?.Cancel();
    }

    public void Dispose()
    {
        disposed = true;
        CancelAsync();
        // A running transfer still holds the client; it is let go once that transfer has ended.
        if (!IsBusy) ownClient?.Dispose();
    }

    // Called only while no transfer runs, so the previous own client is idle.
    private HttpClient ClientFor(ServerCertificateValidation? validation)
    {
        if (validation == null) return HttpTransport.Shared;
        if (ownClient == null || ownClientValidation != validation)
        {
            ownClient?.Dispose();
            ownClient = HttpTransport.Create(validation);
            ownClientValidation = validation;
        }
        return ownClient;
    }

    private async Task Run(Uri uri, string path, TimeSpan idle, HttpClient client, CancellationTokenSource cts)
    {
        Exception? error = null;
        bool cancelled = false;
        using var idleTimer = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cts.Token, idleTimer.Token);
        try
        {
            Arm(idleTimer, idle);
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (code >= 400) throw new HttpRequestException($"HTTP {code} {response.ReasonPhrase}", null, response.StatusCode);
            long total = response.Content.Headers.ContentLength ?? -1;
            Interlocked.Exchange(ref totalBytes, total);
            await using var body = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            // Plain writes straight from the receive buffer: a write lands in the page cache in
            // microseconds, while an asynchronous file write costs a thread-pool hop per chunk.
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            if (receiveBuffer.IsEmpty) receiveBuffer = AlignedBuffer(ReceiveBufferSize);
            var buffer = receiveBuffer;
            while (true)
            {
                Arm(idleTimer, idle);
                int n = await body.ReadAsync(buffer, linked.Token).ConfigureAwait(false);
                if (n == 0) break;
                file.Write(buffer.Span[..n]);
                long now = Interlocked.Add(ref bytesReceived, n);
                Raise(DownloadProgressChanged, new DownloadProgressChangedEventArgs(now, total));
            }
            if (total >= 0 && BytesReceived != total) throw new IOException($"the transfer ended after {BytesReceived} of {total} bytes");
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            cancelled = true;
        }
        catch (OperationCanceledException) when (idleTimer.IsCancellationRequested)
        {
            error = new TimeoutException($"no data received for {idle.TotalSeconds:0.###} seconds");
        }
        catch (Exception e)
        {
            error = e;
        }
        finally
        {
            if (disposed && !ReferenceEquals(client, HttpTransport.Shared)) client.Dispose();
            lock (gate)
            {
                if (ReferenceEquals(cancel, cts)) cancel = null;
            }
            cts.Dispose();
        }
        // Idle again before the event, so that its handler may start the next transfer.
        Volatile.Write(ref busy, 0);
        Raise(DownloadFileCompleted, new DownloadFileCompletedEventArgs(error, cancelled, BytesReceived));
    }

    // The kernel copies socket and file data several times slower into or out of a buffer that
    // starts off a 64-byte line; managed arrays promise only 8 bytes, so this one is pinned and aligned.
    private static unsafe Memory<byte> AlignedBuffer(int size)
    {
        var array = GC.AllocateUninitializedArray<byte>(size + 64, pinned: true);
        fixed (byte* p = array)
        {
            int offset = (int)((64 - ((nuint)p & 63)) & 63);
            return array.AsMemory(offset, size);
        }
    }

    private static void Arm(CancellationTokenSource timer, TimeSpan idle)
    {
        if (idle > TimeSpan.Zero && idle != Timeout.InfiniteTimeSpan) timer.CancelAfter(idle);
    }

    private void Raise<T>(EventHandler<T>? handler, T args)
    {
        if (handler == null) return;
        try
        {
            handler(this, args);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
