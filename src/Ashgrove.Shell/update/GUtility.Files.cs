using System.Text;
using Ashgrove.Engine;

namespace Ashgrove.Shell.Update;

public static partial class GUtility
{
    /// <summary>The whole text of a file of the built-in streaming folder; null when it cannot be read.</summary>
    public static string? LoadTextFromStreamingAssets(string filePath)
    {
        var bytes = LoadBytesFromStreamingAssets(filePath);
        return bytes == null ? null : DecodeText(bytes);
    }

    /// <summary>
    /// The bytes of a file of the built-in streaming folder; null when it cannot be read. Blocks
    /// until the read ends. A path that leaves the folder is refused: the folder is all it may read.
    /// </summary>
    public static byte[]? LoadBytesFromStreamingAssets(string filePath)
    {
        if (string.IsNullOrEmpty(filePath)) return null;
        var root = Path.GetFullPath(Application.streamingAssetsPath).TrimEnd('/', '\\');
        var full = Path.GetFullPath(Path.Combine(root, filePath.TrimStart('/')));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"LoadBytesFromStreamingAssets refused a path outside the streaming folder: {filePath}");
            return null;
        }
        try
        {
            return System.IO.File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static void CreateDirectory(string path)
    {
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
    }

    /// <summary>File names directly in the persistent data folder, without ".meta" files.</summary>
    public static string[] GetFileNamesUnderPath()
    {
        var folder = Application.persistentDataPath;
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        var names = Directory.GetFiles(folder)
            .Select(Path.GetFileName)
            .Where(n => n != null && !n.EndsWith(".meta", StringComparison.Ordinal))
            .Select(n => n!)
            .ToArray();
        Log.Info($"GetFileNamesUnderPath found {names.Length} files");
        return names;
    }

    public static string GetPersistentDataPath() => Application.persistentDataPath + "/";

    // UTF-8, with a leading byte-order mark dropped.
    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
