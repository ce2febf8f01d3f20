using System.Text;

namespace Ashgrove.UpdateServer;

/// <summary>An answer before it is written: status, type and the body's source and length.</summary>
internal sealed record Reply
{
    private const string TextType = "text/plain; charset=utf-8";
    private const string JsonType = "application/json; charset=utf-8";

    private Reply(int status, string contentType, byte[]? bytes, string? filePath, long length)
    {
        Status = status;
        ContentType = contentType;
        Bytes = bytes;
        FilePath = filePath;
        Length = length;
    }

    public int Status { get; }

    public string ContentType { get; }

    public byte[]? Bytes { get; }

    public string? FilePath { get; }

    public long Length { get; }

    /// <summary>Extra header, such as Allow for a 405.</summary>
    public (string Name, string Value)? Header { get; init; }

    public static Reply Text(int status, string text) =>
        FromBytes(status, TextType, Encoding.UTF8.GetBytes(text.EndsWith('\n') ? text : text + "\n"));

    public static Reply Json(string json) => FromBytes(200, JsonType, Encoding.UTF8.GetBytes(json));

    /// <summary>A JSON answer broken off in the middle of its first object.</summary>
    public static Reply BrokenJson() => FromBytes(200, JsonType, "{\"code\":0,\"data\":[{\"client_ver\":\""u8.ToArray());

    /// <summary>A content file; its length is taken when it is opened.</summary>
    public static Reply File(string path) => new(200, "application/octet-stream", null, path, -1);

    private static Reply FromBytes(int status, string type, byte[] bytes) => new(status, type, bytes, null, bytes.Length);

    public Stream OpenBody() =>
        Bytes != null
            ? new MemoryStream(Bytes, writable: false)
            : new FileStream(FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, useAsync: true);
}
