using System.Text;
using System.Text.Json;
using Ashgrove.Engine;

namespace Ashgrove.Shell.Shell;

/// <summary>
/// The shell's own preferences: string keys to integers and to strings, kept in memory and saved
/// as one JSON file "preferences" in the persistent data folder.
/// </summary>
public static partial class GamePrefs
{
    private static PrefsData data_ = new();

    private static string FilePath => Path.Combine(Application.persistentDataPath, "preferences").Replace('\\', '/');

    public static void Load()
    {
        var path = FilePath;
        Log.Info($"Load gamePrefs path:{path}");
        if (!File.Exists(path)) return;
        try
        {
            var loaded = JsonSerializer.Deserialize(File.ReadAllText(path, Encoding.UTF8), PrefsJsonContext.Default.PrefsData);
            if (loaded == null) return;
            // A member given as null reads as an empty map, never as a missing one.
            loaded.IntPrefs ??= new Dictionary<string, int>();
            loaded.StrPrefs ??= new Dictionary<string, string>();
            data_ = loaded;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"GamePrefs Load Exception : {e.Message}");
        }
    }

    /// <summary>Writes the file through a temporary file and a rename, so a crash mid-write keeps the old one.</summary>
    public static bool Save()
    {
        var path = FilePath;
        Log.Info($"Save gamePrefs path:{path}");
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(data_, PrefsJsonContext.Default.PrefsData);
            try
            {
                AtomicFile.WriteAllBytes(path, bytes);
            }
            catch (Exception e) when (e is UnauthorizedAccessException or DirectoryNotFoundException or PathTooLongException)
            {
                Log.Error("gamePrefs preferences file create error");
                return false;
            }
            return true;
        }
        catch (Exception e)
        {
            Log.Error("GamePrefs Save Exception : " + e.Message);
            return false;
        }
    }

    public static int GetInt(string key, int defaultValue) => data_.IntPrefs.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value) => data_.IntPrefs[key] = value;

    public static string GetString(string key, string defaultValue) => data_.StrPrefs.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetString(string key, string value) => data_.StrPrefs[key] = value;

    /// <summary>Forgets the in-memory contents (a new process).</summary>
    public static void Reset() => data_ = new PrefsData();
}
