using System.Text.Json;
using System.Text.Json.Nodes;
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;

namespace Ashgrove.Desktop;

/// <summary>
/// What --version prints: the client build's version, then the content version it would run —
/// the built-in content's (which is the build's own), or the downloaded one when the data folder
/// holds a newer content store for this client.
/// </summary>
public static class DesktopVersion
{
    public static string Text(string dataDir)
    {
        var client = new GameConfig.VersionInfo(GameVersion.code);
        string builtIn = client.GetVersion();
        string content = DownloadedCode(dataDir) is int code
            ? $"content {new GameConfig.VersionInfo(code).GetVersion()} (downloaded; built in {builtIn})"
            : $"content {builtIn} (built in)";
        return $"Ashgrove {client.GetVersion()}\n{content}";
    }

    // The same test as the update driver's: a record newer than the build, of the same main
    // version, with its content manifest beside it. Read without the preferences' logging.
    private static int? DownloadedCode(string dataDir)
    {
        try
        {
            if (!File.Exists(Path.Combine(dataDir, "fat"))) return null;
            var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "preferences")));
            if (prefs?["IntPrefs"]?[Updater.LocalVersionKey] is not JsonValue value || !value.TryGetValue(out int local)) return null;
            return local > GameVersion.code && local / 10000 == GameVersion.code / 10000 ? local : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>The data folder the program would use: --data-dir, or the default one.</summary>
    public static string DataDir(DesktopOptions options)
        => options.DataDir != null ? Path.GetFullPath(options.DataDir) : Application.persistentDataPath;
}
