namespace Ashgrove.Engine.Networking;

/// <summary>The end of a file download; raised on a transport thread after the file is closed.</summary>
public sealed class DownloadFileCompletedEventArgs : EventArgs
{
    internal DownloadFileCompletedEventArgs(Exception? error, bool cancelled, long bytesReceived)
    {
        Error = error;
        Cancelled = cancelled;
        BytesReceived = bytesReceived;
    }

    /// <summary>Why the download failed (HTTP status of 400 or above, transport failure, idle time-out), or null.</summary>
    public Exception? Error { get; }

    public bool Cancelled { get; }

    public long BytesReceived { get; }
}
