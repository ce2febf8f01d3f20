namespace Ashgrove.Shell.Update;

/// <summary>Maps a request under /content/ to a file of a releases folder's content tree,
/// refusing anything that could leave it.</summary>
public static class ReleaseContent
{
    public const string Prefix = "/content/";

    /// <summary>The content tree's folder inside a releases folder.</summary>
    public const string Folder = "content";

    /// <summary>
    /// The file for a request, or null. <paramref name="rawTarget"/> is the request target as the
    /// client sent it: a server may already fold dot segments out of the decoded path, so a
    /// climbing attempt is only certain to be visible in the raw form, and any dot segment,
    /// encoded dot, backslash or encoded slash there refuses the request outright.
    /// </summary>
    public static string? Resolve(string contentRoot, string rawTarget, string decodedPath)
    {
        var raw = rawTarget;
        var query = raw.IndexOf('?');
        if (query >= 0)
            raw = raw[..query];
        if (raw.Contains('\\')
            || raw.Contains("%2e", StringComparison.OrdinalIgnoreCase)
            || raw.Contains("%5c", StringComparison.OrdinalIgnoreCase)
            || raw.Contains("%2f", StringComparison.OrdinalIgnoreCase)
            || raw.Contains("%00", StringComparison.Ordinal))
            return null;
        foreach (var segment in raw.Split('/'))
        {
            if (segment is "." or "..")
                return null;
        }
        if (!decodedPath.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        var relative = decodedPath[Prefix.Length..];
        if (relative.Length == 0 || relative.Contains('\\') || relative.Contains(':') || relative.Contains('\0')
            || relative.Split('/').Any(s => s is "" or "." or ".."))
            return null;

        var root = Path.GetFullPath(contentRoot);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            return null;
        return File.Exists(full) ? full : null;
    }
}
