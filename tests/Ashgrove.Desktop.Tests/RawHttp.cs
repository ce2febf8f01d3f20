using System.Net.Sockets;
using System.Text;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// Sends request heads exactly as written, unlike an HTTP client, which folds dot segments and
/// escapes targets before they leave; reads the answers until the server closes the connection.
/// </summary>
internal static class RawHttp
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>One request with "Connection: close".</summary>
    public static RawAnswer Get(string baseUrl, string target, string method = "GET") =>
        Exchange(baseUrl, $"{method} {target} HTTP/1.1\r\nHost: test\r\nConnection: close\r\n\r\n", method == "HEAD").Single();

    /// <summary>
    /// Writes <paramref name="requests"/> in one go and parses every answer until the connection
    /// ends; <paramref name="bodyless"/> marks, in order, the answers sent without a body (HEAD).
    /// </summary>
    public static List<RawAnswer> Exchange(string baseUrl, string requests, params bool[] bodyless)
    {
        var uri = new Uri(baseUrl);
        using var client = new TcpClient();
        using var timeout = new CancellationTokenSource(Limit);
        client.ConnectAsync(uri.Host, uri.Port, timeout.Token).AsTask().GetAwaiter().GetResult();
        var stream = client.GetStream();
        stream.Write(Encoding.Latin1.GetBytes(requests));
        var all = new MemoryStream();
        stream.CopyToAsync(all, timeout.Token).GetAwaiter().GetResult();
        return Parse(all.ToArray(), bodyless);
    }

    private static List<RawAnswer> Parse(byte[] bytes, bool[] bodyless)
    {
        var answers = new List<RawAnswer>();
        int at = 0;
        while (at < bytes.Length)
        {
            int end = bytes.AsSpan(at).IndexOf("\r\n\r\n"u8);
            Assert.True(end >= 0, "an answer without the end of its head: " + Encoding.Latin1.GetString(bytes, at, bytes.Length - at));
            var lines = Encoding.Latin1.GetString(bytes, at, end).Split("\r\n");
            var status = int.Parse(lines[0].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in lines.Skip(1))
            {
                var colon = line.IndexOf(':');
                headers[line[..colon]] = line[(colon + 1)..].Trim();
            }
            at += end + 4;
            int length = answers.Count < bodyless.Length && bodyless[answers.Count]
                ? 0
                : int.Parse(headers["Content-Length"], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(at + length <= bytes.Length, $"the body is {bytes.Length - at} bytes, announced {length}");
            answers.Add(new RawAnswer(status, headers, bytes[at..(at + length)]));
            at += length;
        }
        return answers;
    }
}
