using Ashgrove.Engine;

namespace Ashgrove.Desktop.Platform;

/// <summary>
/// Whether a path names something inside the data folder once every link on the way is
/// followed, as the system will follow them when the file is opened: ".." and symbolic links
/// that lead out are outside, whatever the text of the path says.
/// </summary>
internal static class DataFolderPath
{
    // The system's own limit on links followed while resolving one path.
    private const int MaxLinks = 40;

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The real path of an existing file or folder inside the data folder; null and the reason otherwise.</summary>
    public static string? Resolve(string pathOrFileUrl, out string reason)
    {
        reason = "";
        string path = pathOrFileUrl;
        if (path.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(path, UriKind.Absolute, out var uri) || !uri.IsFile || uri.IsUnc)
            {
                reason = "it is not a link to a local file";
                return null;
            }
            path = uri.LocalPath;
        }
        if (!Path.IsPathFullyQualified(path))
        {
            reason = "it is not an absolute path";
            return null;
        }
        string root, target;
        try
        {
            root = Real(Path.GetFullPath(Application.persistentDataPath));
            target = Real(path);
        }
        catch (IOException e)
        {
            reason = e.Message;
            return null;
        }
        if (!IsInside(target, root))
        {
            reason = "it is outside the game's data folder";
            return null;
        }
        if (!File.Exists(target) && !Directory.Exists(target))
        {
            reason = "there is no such file or folder";
            return null;
        }
        return target;
    }

    private static bool IsInside(string path, string root)
    {
        var folder = root.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        return path.Equals(folder, PathComparison) || path.StartsWith(folder + Path.DirectorySeparatorChar, PathComparison);
    }

    /// <summary>
    /// The absolute path with every link followed and "." and ".." taken in order, each ".." from
    /// where the links before it led (not from the text before it). Parts that do not exist are kept.
    /// </summary>
    private static string Real(string absolute)
    {
        int links = 0;
        return Walk(absolute, ref links);
    }

    private static string Walk(string absolute, ref int links)
    {
        var current = Path.GetPathRoot(absolute) ?? throw new IOException($"'{absolute}' has no root");
        var parts = absolute[current.Length..].Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Combine(current, part);
            var link = new FileInfo(next).LinkTarget;
            if (link == null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks) throw new IOException("too many symbolic links on the way");
            current = Walk(Path.IsPathFullyQualified(link) ? link : Path.Combine(current, link), ref links);
        }
        return current;
    }
}
