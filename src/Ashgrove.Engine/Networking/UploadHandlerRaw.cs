/*
 * Keeps the caller's own array, not a copy, as the request body, so later edits to it are sent;
 * null becomes an empty body.
 */
namespace Ashgrove.Engine.Networking;

/// <summary>Sends the given bytes as they are.</summary>
public sealed class UploadHandlerRaw : UploadHandler
{
    private readonly byte[] bytes;

    public UploadHandlerRaw(byte[]? data, string? contentType = null)
    {
        bytes = data ?? [];
        this.contentType = contentType;
    }

    public override byte[] data => bytes;

    internal override HttpContent CreateContent() => new ByteArrayContent(bytes);
}
