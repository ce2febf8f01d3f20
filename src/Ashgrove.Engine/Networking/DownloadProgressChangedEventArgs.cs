namespace Ashgrove.Engine.Networking;

/// <summary>Progress of a file download; raised on a transport thread.</summary>
public sealed class DownloadProgressChangedEventArgs : EventArgs
{
    internal DownloadProgressChangedEventArgs(long bytesReceived, long totalBytesToReceive)
    {
        BytesReceived = bytesReceived;
        TotalBytesToReceive = totalBytesToReceive;
        ProgressPercentage = totalBytesToReceive > 0 ? (int)Math.Min(100, bytesReceived * 100 / totalBytesToReceive) : 0;
    }

    public long BytesReceived { get; }

    /// <summary>The size the server announced, or -1 when it did not.</summary>
    public long TotalBytesToReceive { get; }

    /// <summary>0 to 100; stays 0 while the size is unknown.</summary>
    public int ProgressPercentage { get; }
}
