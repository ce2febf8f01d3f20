namespace Ashgrove.Engine.Networking;

/// <summary>
/// Sends a file's bytes, streamed from disk while the request runs (never read whole into memory).
/// A file that cannot be opened ends the request with a connection error naming it.
/// </summary>
public sealed class UploadHandlerFile : UploadHandler
{
    public UploadHandlerFile(string filePath)
    {
        if (string.IsNullOrEmpty(filePath)) throw new ArgumentException("an upload needs a file path", nameof(filePath));
        this.filePath = filePath;
        contentType = "application/octet-stream";
    }

    public string filePath { get; }

    public override byte[]? data => null;

    internal override HttpContent CreateContent()
    {
        FileStream stream;
        try
        {
            stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"Cannot read file {filePath}: {e.Message}", e);
        }
        // The content owns the stream; it is closed with the request message.
        return new StreamContent(stream, 81920);
    }
}
