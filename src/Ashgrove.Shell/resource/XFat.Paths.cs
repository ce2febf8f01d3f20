using Ashgrove.Engine;

namespace Ashgrove.Shell.Resource;

public sealed partial class XFat
{
    /// <summary>The downloaded manifest: the persistent data folder joined with "fat".</summary>
    public static string ExternalManifestPath => Join(Application.persistentDataPath, name);

    /// <summary>The built-in manifest in the streaming folder.</summary>
    public static string BuiltinManifestPath => Join(Application.streamingAssetsPath, name);

    /// <summary>Where downloaded packs are stored: the persistent data folder joined with "bundle".</summary>
    public static string PackDataPath => Join(Application.persistentDataPath, bundleFolder);

    /// <summary>Where downloaded loose files are stored: the persistent data folder joined with "files".</summary>
    public static string FileDataPath => Join(Application.persistentDataPath, luaFolder);

    /// <summary>The content build's pack output folder, under the working directory.</summary>
    public static string resOutputPath => Path.GetFullPath(string.Format("build/bundle/{0}", GetPlatformFolder())).Replace('\\', '/');

    public static string fatOutputPath => Join(resOutputPath, name);

    public static string updateRenameResOutputPath => Path.GetFullPath(string.Format("build/update/{0}", GetPlatformFolder())).Replace('\\', '/');

    public static string? GetPlatformFolder() => GetPlatformFolder(Application.platform);

    public static string? GetPlatformFolder(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.OSXPlayer => "osx",
        RuntimePlatform.WindowsPlayer => "windows",
        RuntimePlatform.IPhonePlayer => "ios",
        RuntimePlatform.Android => "android",
        _ => null,
    };

    /// <summary>Name and checksum (decimal) joined by "{0}.{1}": the file's name on the device and the content server.</summary>
    public static string GetStoredFileName(string name, uint checksum) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.{1}", name, checksum);

    /// <summary>
    /// Whether an entry name, which comes from the content server, is a plain relative path:
    /// not empty, not rooted, no drive or stream colon, no backslash, no empty, "." or ".." step.
    /// </summary>
    public static bool IsSafeEntryName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (name.IndexOfAny(['\\', ':', '\0']) >= 0 || Path.IsPathRooted(name)) return false;
        foreach (var step in name.Split('/'))
        {
            if (step.Length == 0 || step == "." || step == "..") return false;
        }
        return true;
    }

    /// <summary>
    /// The stored file of an entry inside <paramref name="folder"/>. Refuses (InvalidDataException)
    /// any name that would put the file anywhere else.
    /// </summary>
    public static string GetStoredFilePath(string folder, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return CombineInside(folder, entry.name, entry.StoredFileName);
    }

    /// <summary>Joins a file name from outside onto a folder, refusing names that leave it.</summary>
    public static string CombineInside(string folder, string entryName, string fileName)
    {
        if (!IsSafeEntryName(entryName)) throw new InvalidDataException($"entry name \"{entryName}\" is not a plain relative path");
        var root = Path.GetFullPath(folder).TrimEnd('/', '\\');
        var path = Join(root, fileName);
        var full = Path.GetFullPath(path);
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && !full.StartsWith(root + "/", StringComparison.Ordinal))
            throw new InvalidDataException($"entry \"{entryName}\" would leave the folder {root}");
        return path;
    }

    private static string Join(string folder, string file) => folder.Replace('\\', '/').TrimEnd('/') + "/" + file;
}
