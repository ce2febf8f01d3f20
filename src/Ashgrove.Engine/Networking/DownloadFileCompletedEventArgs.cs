namespace Ashgrove.Engine.Networking;

/// <summary>The end of a file download; raised on a transport thread after the file is closed.</summary>
public sealed class DownloadFileCompletedEventArgs : EventArgs
{
    internal DownloadFileCompletedEventArgs(Exception? error, bool cancelled, long bytesReceived, long resumedFrom = 0, bool validatorKept = false)
    {
        ValidatorKept = validatorKept;
        ResumedFrom = resumedFrom;
        Error = error;
        Cancelled = cancelled;
        BytesReceived = bytesReceived;
    }

    /// <summary>Why the download failed (HTTP status of 400 or above, transport failure, idle time-out), or null.</summary>
    public Exception? Error { get; }

    public bool Cancelled { get; }

    /// <summary>The file's length in bytes when it ended, the bytes already present on a resume included.</summary>
    public long BytesReceived { get; }

    /// <summary>How many bytes of an earlier partial file the transfer kept; 0 when it wrote the file from zero.</summary>
    public long ResumedFrom { get; }

    /// <summary>A validator file lies beside the file, so that it can be continued; false when none was needed or the server gave none.</summary>
    public bool ValidatorKept { get; }
}
