using System.Security.Cryptography;
using System.Text;

namespace Ashgrove.Engine.Networking;

/// <summary>
/// Fields for a form POST. Text fields alone are sent url-encoded
/// ("application/x-www-form-urlencoded"); once binary data (a file) is added the whole form is
/// sent as "multipart/form-data", each part with its name and, for binary parts, its file name
/// and content type. Fields keep the order they were added in.
/// </summary>
public sealed class WebForm
{
    private readonly List<Field> fields = new();
    private string? boundaryText;

    public bool containsFiles { get; private set; }

    /// <summary>The multipart boundary, made once per form from random letters and digits.</summary>
    public string boundary => boundaryText ??= NewBoundary();

    /// <summary>The request headers the body needs: its Content-Type.</summary>
    public Dictionary<string, string> headers => new() { ["Content-Type"] = contentType };

    public string contentType => containsFiles ? $"multipart/form-data; boundary={boundary}" : "application/x-www-form-urlencoded";

    public void AddField(string fieldName, string value) => AddField(fieldName, value, Encoding.UTF8);

    public void AddField(string fieldName, string value, Encoding encoding)
    {
        CheckName(fieldName);
        ArgumentNullException.ThrowIfNull(encoding);
        fields.Add(new Field(fieldName, encoding.GetBytes(value ?? ""), null, null, encoding.WebName));
    }

    public void AddField(string fieldName, int i) => AddField(fieldName, i.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A file part; the file name defaults to "file.dat" and the type to "application/octet-stream".</summary>
    public void AddBinaryData(string fieldName, byte[] contents, string? fileName = null, string? mimeType = null)
    {
        CheckName(fieldName);
        ArgumentNullException.ThrowIfNull(contents);
        fields.Add(new Field(fieldName, contents, string.IsNullOrEmpty(fileName) ? "file.dat" : fileName, string.IsNullOrEmpty(mimeType) ? "application/octet-stream" : mimeType, null));
        containsFiles = true;
    }

    /// <summary>The encoded body, as sent.</summary>
    public byte[] data => containsFiles ? Multipart() : UrlEncoded();

    private byte[] UrlEncoded()
    {
        var sb = new StringBuilder();
        foreach (var f in fields)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Uri.EscapeDataString(f.Name)).Append('=').Append(Escape(f.Bytes));
        }
        return Encoding.ASCII.GetBytes(sb.ToString());
    }

    /// <summary>Percent-encodes the field's bytes, so that values in any encoding travel exactly.</summary>
    private static string Escape(byte[] bytes)
    {
        var sb = new StringBuilder(bytes.Length);
        foreach (byte b in bytes)
        {
            if (char.IsAsciiLetterOrDigit((char)b) || b is (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~') sb.Append((char)b);
            else sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private byte[] Multipart()
    {
        using var body = new MemoryStream();
        foreach (var f in fields)
        {
            var head = new StringBuilder();
            head.Append("--").Append(boundary).Append("\r\n");
            head.Append("Content-Disposition: form-data; name=\"").Append(Quote(f.Name)).Append('"');
            if (f.FileName is not null) head.Append("; filename=\"").Append(Quote(f.FileName)).Append('"');
            head.Append("\r\n");
            head.Append("Content-Type: ").Append(f.MimeType ?? $"text/plain; charset={f.Charset}").Append("\r\n\r\n");
            Write(body, head.ToString());
            body.Write(f.Bytes);
            Write(body, "\r\n");
        }
        Write(body, $"--{boundary}--\r\n");
        return body.ToArray();
    }

    private static void Write(Stream s, string text) => s.Write(Encoding.UTF8.GetBytes(text));

    // Quotes and line breaks would end the header value early.
    private static string Quote(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\r", "%0D").Replace("\n", "%0A");

    private static void CheckName(string fieldName)
    {
        if (string.IsNullOrEmpty(fieldName)) throw new ArgumentException("a form field needs a name", nameof(fieldName));
    }

    private static string NewBoundary()
    {
        const string alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
        return "ashgrove-" + RandomNumberGenerator.GetString(alphabet, 32);
    }

    private sealed record Field(string Name, byte[] Bytes, string? FileName, string? MimeType, string? Charset);
}
