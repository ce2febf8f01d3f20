using System.Text;

namespace Ashgrove.Desktop;

/// <summary>
/// The head of one HTTP/1.x request as the release service reads it: the request line and the
/// few headers that decide how the connection goes on. Only origin-form targets ("/path?query")
/// are taken; anything else is a bad request.
/// </summary>
/// <param name="Method">The method, such as GET.</param>
/// <param name="Target">The request target exactly as sent.</param>
/// <param name="Path">The percent-decoded path, without the query.</param>
/// <param name="Query">The query without its '?'; "" when there is none.</param>
/// <param name="KeepAlive">The client wants the connection kept for another request (HTTP/1.1 without "Connection: close").</param>
/// <param name="HasBody">The request announces a body, which is never read: the connection ends after the answer.</param>
internal sealed record RequestHead(string Method, string Target, string Path, string Query, bool KeepAlive, bool HasBody)
{
    private HashSet<string>? queryKeys_;

    /// <summary>The Range header; null when absent. Several Range headers read as several ranges, which are not served.</summary>
    public string? Range { get; private init; }

    /// <summary>The If-Range header; null when absent.</summary>
    public string? IfRange { get; private init; }

    /// <summary>The head (request line and headers, without the blank line ending them), or null when it is malformed.</summary>
    public static RequestHead? Parse(ReadOnlySpan<byte> bytes)
    {
        var lines = Encoding.Latin1.GetString(bytes).Split("\r\n");
        var parts = lines[0].Split(' ');
        if (parts.Length != 3 || parts[0].Length == 0 || !parts[0].All(char.IsAsciiLetterUpper) || !parts[1].StartsWith('/')
            || parts[1].Any(c => c <= ' ' || c >= 0x7F))
            return null;
        bool http11 = parts[2] == "HTTP/1.1";
        if (!http11 && parts[2] != "HTTP/1.0")
            return null;

        bool close = !http11, hasBody = false;
        string? range = null, ifRange = null;
        foreach (var line in lines.AsSpan(1))
        {
            var colon = line.IndexOf(':');
            if (colon <= 0 || line.AsSpan(0, colon).ContainsAny(' ', '\t'))
                return null;
            var name = line[..colon];
            var value = line[(colon + 1)..].Trim();
            if (name.Equals("Connection", StringComparison.OrdinalIgnoreCase))
                close |= value.Split(',').Any(v => v.Trim().Equals("close", StringComparison.OrdinalIgnoreCase));
            else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase))
                hasBody = true;
            else if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                hasBody |= value != "0";
            else if (name.Equals("Range", StringComparison.OrdinalIgnoreCase))
                range = range == null ? value : range + "," + value;
            else if (name.Equals("If-Range", StringComparison.OrdinalIgnoreCase))
                ifRange = value;
        }

        var target = parts[1];
        var mark = target.IndexOf('?');
        var rawPath = mark < 0 ? target : target[..mark];
        var query = mark < 0 ? "" : target[(mark + 1)..];
        return new RequestHead(parts[0], target, Uri.UnescapeDataString(rawPath), query, !close, hasBody) { Range = range, IfRange = ifRange };
    }

    /// <summary>
    /// Whether the query names <paramref name="key"/>, with or without a value. Names are
    /// compared without regard to case, after '+' and percent-escapes are decoded.
    /// </summary>
    public bool HasQueryKey(string key)
    {
        queryKeys_ ??= ReadQueryKeys(Query);
        return queryKeys_.Contains(key);
    }

    private static HashSet<string> ReadQueryKeys(string query)
    {
        var keys = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var pair in query.Split('&'))
        {
            var eq = pair.IndexOf('=');
            var name = eq < 0 ? pair : pair[..eq];
            if (name.Length > 0)
                keys.Add(Uri.UnescapeDataString(name.Replace('+', ' ')));
        }
        return keys;
    }
}
