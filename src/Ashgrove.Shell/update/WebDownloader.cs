using Ashgrove.Engine.Networking;

namespace Ashgrove.Shell.Update;

/// <summary>
/// A small asynchronous file downloader over one reused client. Its events run on the transport's
/// threads; they publish the state through atomic fields that the main thread polls every frame,
/// with <see cref="ExceptionError"/> and <see cref="Finish"/> written before <see cref="Downloading"/>
/// is cleared. One transfer at a time.
/// </summary>
public sealed class WebDownloader : IDisposable
{
    private readonly HttpFileDownloader _webCient;
    private readonly Action<int>? _progressCallback;
    private readonly Action<bool>? _completeCallback;
    private int progress_;
    private int finish_;
    private int downloading_;
    private Exception? exceptionError_;
    private int lastProgress;

    /// <summary>Smallest percent step between two progress notifications.</summary>
    public int notifyDelta = 10;

    public WebDownloader()
        : this(null, null)
    {
    }

    public WebDownloader(Action<int>? progress, Action<bool>? complete)
    {
        _progressCallback = progress;
        _completeCallback = complete;
        _webCient = NewClient(TimeSpan.FromSeconds(30));
        _webCient.DownloadProgressChanged += OnProgressChanged;
        _webCient.DownloadFileCompleted += OnCompleted;
    }

    /// <summary>Percent of the current transfer, 0 to 100.</summary>
    public int Progress => Volatile.Read(ref progress_);

    /// <summary>The last transfer ended without error.</summary>
    public bool Finish => Volatile.Read(ref finish_) != 0;

    public bool Downloading => Volatile.Read(ref downloading_) != 0;

    public Exception? ExceptionError => Volatile.Read(ref exceptionError_);

    /// <summary>How long a transfer may go without a byte before it fails.</summary>
    public TimeSpan IdleTimeout
    {
        get => _webCient.IdleTimeout;
        set => _webCient.IdleTimeout = value;
    }

    /// <summary>Starts downloading <paramref name="url"/> into <paramref name="path"/> (created or overwritten) and returns at once.</summary>
    public void Downloader(string url, string path)
    {
        Volatile.Write(ref progress_, 0);
        lastProgress = 0;
        Volatile.Write(ref exceptionError_, null);
        Volatile.Write(ref finish_, 0);
        // Busy before the transfer starts, so a transfer that ends at once is never overlooked.
        Volatile.Write(ref downloading_, 1);
        try
        {
            _webCient.DownloadFileAsync(url, path);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or ObjectDisposedException)
        {
            Complete(e);
        }
    }

    public void Dispose() => _webCient.Dispose();

    /// <summary>A file client as the update's transfers use it: the update's certificate rule and an idle time-out.</summary>
    internal static HttpFileDownloader NewClient(TimeSpan idleTimeout) =>
        new() { CertificateValidation = UpdateCertificates.Accept, IdleTimeout = idleTimeout };

    private void OnProgressChanged(object? sender, DownloadProgressChangedEventArgs e)
    {
        int percent = e.ProgressPercentage;
        Volatile.Write(ref progress_, percent);
        if (_progressCallback != null && percent - lastProgress >= notifyDelta)
        {
            _progressCallback(percent);
            lastProgress = percent;
        }
    }

    private void OnCompleted(object? sender, DownloadFileCompletedEventArgs e) =>
        Complete(e.Error ?? (e.Cancelled ? new OperationCanceledException("the download was cancelled") : null));

    private void Complete(Exception? error)
    {
        Volatile.Write(ref exceptionError_, error);
        Volatile.Write(ref finish_, error == null ? 1 : 0);
        _completeCallback?.Invoke(error == null);
        Volatile.Write(ref downloading_, 0);
    }
}
