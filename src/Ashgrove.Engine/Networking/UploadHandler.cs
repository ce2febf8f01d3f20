namespace Ashgrove.Engine.Networking;

/// <summary>The body a request sends: bytes in memory or a file read from disk while sending.</summary>
public abstract class UploadHandler : IDisposable
{
    /// <summary>The body's content type; a request's own <see cref="WebRequest.contentType"/> wins over it.</summary>
    public string? contentType { get; set; }

    /// <summary>The bytes to send, or null when they are read only while sending (a file).</summary>
    public abstract byte[]? data { get; }

    /// <summary>The body for one send; called on a transport thread.</summary>
    internal abstract HttpContent CreateContent();

    public virtual void Dispose()
    {
    }
}
