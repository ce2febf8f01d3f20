using System.Net.Http.Headers;

namespace Ashgrove.Engine.Networking;

/// <summary>
/// Downloads a URL into a file (created, or overwritten) on the transport's threads. Progress and
/// completion events are raised on those threads, not on the main thread; the state properties
/// may be read from any thread. A transfer that receives no byte for <see cref="IdleTimeout"/>
/// ends with a <see cref="TimeoutException"/>. One transfer at a time.
/// </summary>
public sealed class HttpFileDownloader : IDisposable
{
    // One read takes whatever the socket holds; on loopback and fast links that is often far more than 64 KiB.
    private const int ReceiveBufferSize = 1 << 20;

    // A body up to this size is gathered and written in one piece: losing it costs less than keeping a validator for it.
    private const int WholeBodyLimit = 128 << 10;

    private readonly object gate = new();
    // Kept between transfers (one runs at a time), so a file costs no buffer of its own.
    private Memory<byte> receiveBuffer;
    private CancellationTokenSource? cancel;
    private long bytesReceived;
    private long totalBytes = -1;
    private int busy;
    private bool disposed;

    public event EventHandler<DownloadProgressChangedEventArgs>? DownloadProgressChanged;

    public event EventHandler<DownloadFileCompletedEventArgs>? DownloadFileCompleted;

    /// <summary>How long a transfer may go without receiving a byte; 30 seconds unless set.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// How long a transfer goes on before the validator of its partial file is written, so that a
    /// program killed after that continues the file next time; a transfer that is cut off writes
    /// it at once. Files that arrive sooner cost no validator file. A tenth of a second unless set.
    /// </summary>
    public TimeSpan ValidatorDelay { get; set; } = TimeSpan.FromSeconds(0.1);

    /// <summary>Checks HTTPS server certificates instead of the platform's standard validation.</summary>
    public ServerCertificateValidation? CertificateValidation { get; set; }

    public bool IsBusy => Volatile.Read(ref busy) != 0;

    public long BytesReceived => Interlocked.Read(ref bytesReceived);

    /// <summary>The announced size of the current transfer, or -1.</summary>
    public long TotalBytesToReceive => Interlocked.Read(ref totalBytes);

    /// <summary>Starts downloading <paramref name="url"/> into <paramref name="path"/> and returns at once.</summary>
    public void DownloadFileAsync(string url, string path)
    {
        var start = Begin(url, path);
        _ = Task.Run(() => Run(start.Uri, path, null, start.Idle, start.Client, start.Cancel));
    }

    /// <summary>
    /// Downloads <paramref name="url"/> into <paramref name="path"/>, raising the same events; the
    /// task ends with the completion's arguments after the event has run. It runs on the calling
    /// thread up to its first wait, so a caller on a transport thread saves a hop per file. With a
    /// validator path in <paramref name="options"/>, a partial file is continued where it ends.
    /// </summary>
    public Task<DownloadFileCompletedEventArgs> DownloadAsync(string url, string path, DownloadFileOptions? options)
    {
        var start = Begin(url, path);
        return Run(start.Uri, path, options, start.Idle, start.Client, start.Cancel);
    }

    /// <summary>
    /// GETs <paramref name="url"/> into memory over this downloader's client, giving up after
    /// <paramref name="timeout"/> (none when zero): the HTTP status (0 when no answer came), the
    /// failure as a web request words it (null on success) and the body. Never throws; a cancel
    /// ends it as aborted. Not while a download runs.
    /// </summary>
    public async Task<(int Status, string? Error, byte[] Body)> GetAsync(string url, TimeSpan timeout)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return (0, $"Cannot resolve destination host: '{url}' is not an http or https URL", []);
        var cts = new CancellationTokenSource();
        lock (gate) cancel = cts;
        using var timer = timeout > TimeSpan.Zero ? new CancellationTokenSource(timeout) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cts.Token, timer.Token);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await ClientFor(CertificateValidation).SendAsync(request, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            return code >= 400 ? (code, $"HTTP/{response.Version} {code} {response.ReasonPhrase}", body) : (code, null, body);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return (0, "Request aborted", []);
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            return (0, $"Request timeout ({timeout.TotalSeconds:0.###} s)", []);
        }
        catch (HttpRequestException e)
        {
            return (0, e.InnerException is { } inner && inner.Message != e.Message ? $"{e.Message} ({inner.Message})" : e.Message, []);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            return (0, e.Message, []);
        }
        finally
        {
            lock (gate)
            {
                if (ReferenceEquals(cancel, cts)) cancel = null;
            }
            cts.Dispose();
        }
    }

    private (Uri Uri, TimeSpan Idle, HttpClient Client, CancellationTokenSource Cancel) Begin(string url, string path)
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
        return (uri, IdleTimeout, ClientFor(CertificateValidation), cts);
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
    }

    // Every downloader with the same certificate rule shares one client, so that one request
    // after another, of one downloader or the next, goes over the same kept-alive connection.
    private static HttpClient ClientFor(ServerCertificateValidation? validation) =>
        validation == null ? HttpTransport.Shared : HttpTransport.For(validation);

    private async Task<DownloadFileCompletedEventArgs> Run(Uri uri, string path, DownloadFileOptions? options, TimeSpan idle, HttpClient client, CancellationTokenSource cts)
    {
        Exception? error = null;
        bool cancelled = false;
        long resumedFrom = 0;
        bool validatorKept = false;
        using var idleTimer = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cts.Token, idleTimer.Token);
        try
        {
            if (receiveBuffer.IsEmpty) receiveBuffer = AlignedBuffer(ReceiveBufferSize);
            (resumedFrom, validatorKept) = await Transfer(uri, path, options, idle, client, idleTimer, linked.Token).ConfigureAwait(false);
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
            lock (gate)
            {
                if (ReferenceEquals(cancel, cts)) cancel = null;
            }
            cts.Dispose();
        }
        var done = new DownloadFileCompletedEventArgs(error, cancelled, BytesReceived, resumedFrom, validatorKept || ((error != null || cancelled) && options?.ValidatorPath is { } vp && File.Exists(vp)));
        // Idle again before the event, so that its handler may start the next transfer.
        Volatile.Write(ref busy, 0);
        Raise(DownloadFileCompleted, done);
        return done;
    }

    // The length the file had when the answer continued it (0 when written from zero), and whether a validator is kept beside it.
    private async Task<(long ResumedFrom, bool ValidatorKept)> Transfer(Uri uri, string path, DownloadFileOptions? options, TimeSpan idle,
        HttpClient client, CancellationTokenSource idleTimer, CancellationToken token)
    {
        var validatorPath = options?.ValidatorPath;
        var digest = options?.Digest;
        bool validatorExists = false;
        // A partial file continues only with the validator of the answer that began it.
        string? ifRange = validatorPath != null && options!.MayHavePartial ? ResumeValidator.Read(validatorPath, out validatorExists) : null;
        long present = ifRange != null ? PartialLength(path) : 0;
        if (present == 0) ifRange = null;
        while (true)
        {
            Arm(idleTimer, idle);
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (ifRange != null)
            {
                request.Headers.Range = new RangeHeaderValue(present, null);
                request.Headers.TryAddWithoutValidation("If-Range", ifRange);
            }
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            var range = response.Content.Headers.ContentRange;
            if (ifRange != null)
            {
                if (code == 206 && range is { From: long from, To: long to } && from == present && (range.Length is not long all || to == all - 1))
                {
                    await Receive(response, path, present, digest, null, idle, idleTimer, token).ConfigureAwait(false);
                    return (present, true);
                }
                if (code == 416 && range is { From: null, Length: long whole } && whole == present)
                {
                    // Everything was already there; only the sums are missing.
                    SumPresent(path, present, digest);
                    Interlocked.Exchange(ref totalBytes, present);
                    Interlocked.Exchange(ref bytesReceived, present);
                    return (present, true);
                }
                if (code is 206 or 416)
                {
                    // Another part than the one asked for: ask again for the whole file.
                    ifRange = null;
                    present = 0;
                    continue;
                }
            }
            if (code >= 400) throw new HttpRequestException($"HTTP {code} {response.ReasonPhrase}", null, response.StatusCode);
            if (code == 206) throw new IOException("the server answered a plain request with a part of the file");
            // From zero: the old validator goes before the file is cut.
            if (validatorExists) ResumeValidator.Delete(validatorPath!);
            var next = validatorPath != null && ResumeValidator.Of(response) is { } v ? (validatorPath, v) : ((string, (string, string))?)null;
            digest?.Reset();
            bool kept = await Receive(response, path, 0, digest, next, idle, idleTimer, token).ConfigureAwait(false);
            return (0, kept);
        }
    }

    private static long PartialLength(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? info.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    // The bytes already on disk go through the digest first; this is the only read-back, and only on a resume.
    private void SumPresent(string path, long present, IDownloadDigest? digest)
    {
        if (digest == null) return;
        digest.Reset();
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
        var span = receiveBuffer.Span;
        for (long offset = 0; offset < present;)
        {
            int n = RandomAccess.Read(handle, span[..(int)Math.Min(span.Length, present - offset)], offset);
            if (n == 0) throw new IOException($"the partial file ended after {offset} of {present} bytes");
            digest.Append(span[..n]);
            offset += n;
        }
    }

    // Writes the body from offset on. A small body is gathered in the receive buffer and written
    // in one piece, so it never leaves a partial file and needs no validator. For a larger one the
    // validator, when given, is written once the transfer has gone on for ValidatorDelay (a
    // transfer that ends sooner never needs one) or when it is cut off, so that what it leaves can
    // be continued. Returns whether it was written.
    private async Task<bool> Receive(HttpResponseMessage response, string path, long offset, IDownloadDigest? digest,
        (string Path, (string Kind, string Value) Value)? validator, TimeSpan idle, CancellationTokenSource idleTimer, CancellationToken token)
    {
        long length = response.Content.Headers.ContentLength ?? -1;
        long total = length >= 0 ? offset + length : -1;
        if (offset > 0) SumPresent(path, offset, digest);
        Interlocked.Exchange(ref totalBytes, total);
        Interlocked.Exchange(ref bytesReceived, offset);
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        bool whole = length >= 0 && length <= WholeBodyLimit;
        // Plain writes straight from the receive buffer: a write lands in the page cache in
        // microseconds, while an asynchronous file write costs a thread-pool hop per chunk.
        using var file = File.OpenHandle(path, offset > 0 ? FileMode.Open : FileMode.Create, FileAccess.Write);
        using var keeper = validator is { } v && !whole ? new PendingValidator(v.Path, v.Value, ValidatorDelay) : null;
        // A partial longer than what the server continued (an earlier write past the validator's answer) is cut back.
        if (offset > 0 && RandomAccess.GetLength(file) != offset) RandomAccess.SetLength(file, offset);
        try
        {
            long at = whole
                ? await ReceiveWhole(body, file, offset, (int)length, digest, total, idle, idleTimer, token).ConfigureAwait(false)
                : await ReceiveStreaming(body, file, offset, digest, total, idle, idleTimer, token).ConfigureAwait(false);
            if (total >= 0 && at != total) throw new IOException($"the transfer ended after {at} of {total} bytes");
        }
        catch when (keeper != null)
        {
            // Cut off: the bytes so far are kept for the next attempt.
            keeper.WriteNow();
            keeper.Close();
            throw;
        }
        return keeper?.Close() ?? false;
    }

    private async Task<long> ReceiveWhole(Stream body, Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, int length, IDownloadDigest? digest,
        long total, TimeSpan idle, CancellationTokenSource idleTimer, CancellationToken token)
    {
        var buffer = receiveBuffer[..length];
        int held = 0;
        while (held < length)
        {
            Arm(idleTimer, idle);
            int n = await body.ReadAsync(buffer[held..], token).ConfigureAwait(false);
            if (n == 0) break;
            held += n;
            Raise(DownloadProgressChanged, new DownloadProgressChangedEventArgs(Interlocked.Add(ref bytesReceived, n), total));
        }
        var bytes = buffer.Span[..held];
        RandomAccess.Write(file, bytes, offset);
        digest?.Append(bytes);
        return offset + held;
    }

    // Two halves of the receive buffer take turns: the next read fills one while the bytes of the
    // other are written and summed, so the disk and the sums never hold up the socket.
    private async Task<long> ReceiveStreaming(Stream body, Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, IDownloadDigest? digest,
        long total, TimeSpan idle, CancellationTokenSource idleTimer, CancellationToken token)
    {
        int half = receiveBuffer.Length / 2;
        var current = receiveBuffer[..half];
        var other = receiveBuffer[half..];
        long at = offset;
        Arm(idleTimer, idle);
        var pending = body.ReadAsync(current, token);
        try
        {
            while (true)
            {
                int n = await pending.ConfigureAwait(false);
                pending = default;
                if (n == 0) return at;
                Raise(DownloadProgressChanged, new DownloadProgressChangedEventArgs(Interlocked.Add(ref bytesReceived, n), total));
                if (total < 0 || at + n < total)
                {
                    Arm(idleTimer, idle);
                    pending = body.ReadAsync(other, token);
                }
                else
                {
                    pending = new ValueTask<int>(0);
                }
                var chunk = current.Span[..n];
                RandomAccess.Write(file, chunk, at);
                at += n;
                digest?.Append(chunk);
                (current, other) = (other, current);
            }
        }
        catch when (!pending.IsCompleted)
        {
            // A read still under way is let finish before its buffer is given to another transfer.
            try
            {
                await pending.ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or HttpRequestException or ObjectDisposedException)
            {
            }
            throw;
        }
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

    // The validator of one transfer's partial file: written by a timer once the transfer has run
    // for the delay, or at once when it is cut off, and never after it has ended.
    private sealed class PendingValidator : IDisposable
    {
        private readonly object gate_ = new();
        private readonly string path_;
        private readonly (string Kind, string Value) value_;
        private readonly Timer timer_;
        private bool written_;
        private bool closed_;

        public PendingValidator(string path, (string Kind, string Value) value, TimeSpan delay)
        {
            path_ = path;
            value_ = value;
            timer_ = new Timer(_ => WriteNow(), null, delay < TimeSpan.Zero ? TimeSpan.Zero : delay, Timeout.InfiniteTimeSpan);
        }

        // A validator that cannot be written only costs the resume: the partial is then started again.
        public void WriteNow()
        {
            lock (gate_)
            {
                if (closed_ || written_) return;
                try
                {
                    ResumeValidator.Write(path_, value_);
                    written_ = true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"HttpFileDownloader: the validator of {path_} could not be written: {e.Message}");
                }
            }
        }

        /// <summary>No write after this one returns (a write under way is waited for); whether the validator is on disk.</summary>
        public bool Close()
        {
            timer_.Dispose();
            lock (gate_)
            {
                closed_ = true;
                return written_;
            }
        }

        public void Dispose() => Close();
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
