using System.Net;
using System.Security.Cryptography.X509Certificates;

namespace Ashgrove.Engine.Networking;

/// <summary>
/// The HTTP clients behind requests and downloads. Bytes arrive exactly as sent (no automatic
/// decompression: downloaded files are checked against checksums); time-outs are the caller's.
/// </summary>
internal static class HttpTransport
{
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient(NewHandler(null), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan });

    /// <summary>The shared client for standard certificate validation.</summary>
    public static HttpClient Shared => SharedClient.Value;

    // One client per certificate rule, kept for the process like the shared one: its connections stay open between transfers.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<ServerCertificateValidation, Lazy<HttpClient>> ByValidation = new();

    /// <summary>The client kept for this certificate rule (rules are equal when they name the same method); never disposed.</summary>
    public static HttpClient For(ServerCertificateValidation validation) =>
        ByValidation.GetOrAdd(validation, v => new Lazy<HttpClient>(() => Create(v))).Value;

    /// <summary>A client of its own for a custom certificate check; the caller disposes it.</summary>
    public static HttpClient Create(ServerCertificateValidation validation) =>
        new(NewHandler(validation), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };

    private static SocketsHttpHandler NewHandler(ServerCertificateValidation? validation)
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            UseCookies = false,
        };
        if (validation != null)
            handler.SslOptions.RemoteCertificateValidationCallback = (_, cert, chain, errors) => validation(cert as X509Certificate2, chain, errors);
        return handler;
    }

    /// <summary>A local file path for file:// URLs and plain paths; null for network URLs.</summary>
    public static string? LocalPath(string url)
    {
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.LocalPath : url["file://".Length..];
        if (Uri.TryCreate(url, UriKind.Absolute, out var abs) && !abs.IsFile) return null;
        return Path.IsPathRooted(url) ? url : null;
    }
}
