using System.Text.RegularExpressions;

namespace Ashgrove.UpdateServer;

/// <summary>
/// What a caching tier may do with an answer. Everything published under its checksum never
/// changes and is kept for a year; the gateway and version answers are kept a few seconds and
/// refreshed in the background, so a new release reaches players within seconds. A manifest
/// published without its checksum (the inner area's "fat") changes in place, so it is never
/// served from a cache without asking the origin: a stale one would be installed under the newer
/// version that the version answer announced.
/// </summary>
public static partial class CachePolicy
{
    public const string Immutable = "public, max-age=31536000, immutable";
    public const string Short = "public, max-age=5, stale-while-revalidate=30, stale-if-error=86400";
    public const string Revalidate = "no-cache";
    public const string NoStore = "no-store";

    /// <summary>The Cache-Control value for an answer of <paramref name="status"/> to <paramref name="path"/> (decoded, without the query).</summary>
    public static string For(string path, int status)
    {
        if (status is not (200 or 206 or 304 or 416))
            return NoStore;
        if (path is "/api/ver/fetch" or "/api/ver/get")
            return Short;
        if (!path.StartsWith("/content/", StringComparison.Ordinal))
            return NoStore;
        return IsChecksumNamed(path) ? Immutable : Revalidate;
    }

    /// <summary>
    /// Whether a content path names its bytes by checksum: a loose file or pack (files/, bundle/,
    /// named "name.crc"), a manifest "fat.crc", or the release list and signature beside one.
    /// </summary>
    public static bool IsChecksumNamed(string path) => ChecksumNamed().IsMatch(path);

    [GeneratedRegex(@"^/content/[^/]+/[^/]+/(?:(?:files|bundle)/.+\.[0-9]+|fat\.[0-9]+(?:\.sha256(?:\.sig)?)?)$", RegexOptions.CultureInvariant)]
    private static partial Regex ChecksumNamed();
}
