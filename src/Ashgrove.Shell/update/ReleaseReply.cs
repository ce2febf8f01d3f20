using System.Text;

namespace Ashgrove.Shell.Update;

/// <summary>
/// An answer of a release service before it is written: status, media type and the body's source
/// (bytes, or a file opened when the answer is written). The update service and the program's own
/// release service write the same answers, so the wire format has one home here.
/// </summary>
public sealed record ReleaseReply
{
    public const string TextType = "text/plain; charset=utf-8";
    public const string JsonType = "application/json; charset=utf-8";
    public const string FileType = "application/octet-stream";

    private ReleaseReply(int status, string contentType, byte[]? bytes, string? filePath)
    {
        Status = status;
        ContentType = contentType;
        Bytes = bytes;
        FilePath = filePath;
    }

    public int Status { get; }

    public string ContentType { get; }

    /// <summary>The body when it is held in memory; null for a file.</summary>
    public byte[]? Bytes { get; }

    /// <summary>The file whose bytes are the body; null for an in-memory body.</summary>
    public string? FilePath { get; }

    /// <summary>Extra header, such as Allow for a 405.</summary>
    public (string Name, string Value)? Header { get; init; }

    /// <summary>A short text answer; one final line break is added when missing.</summary>
    public static ReleaseReply Text(int status, string text) =>
        Of(status, TextType, Encoding.UTF8.GetBytes(text.EndsWith('\n') ? text : text + "\n"));

    public static ReleaseReply Json(string json) => Of(200, JsonType, Encoding.UTF8.GetBytes(json));

    public static ReleaseReply Of(int status, string contentType, byte[] bytes) => new(status, contentType, bytes, null);

    /// <summary>A content file; its length is taken when it is opened.</summary>
    public static ReleaseReply File(string path) => new(200, FileType, null, path);

    /// <summary>The body, readable from the start; a file is opened here, so its length is what was opened.</summary>
    public Stream OpenBody() =>
        Bytes != null
            ? new MemoryStream(Bytes, writable: false)
            : new FileStream(FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, useAsync: true);
}
