/*
 * Serves typed preferences from a dictionary held by the current world, which the first access
 * fills from the JSON file. Setters and deletions change only that dictionary and mark it as
 * changed. Save writes the whole dictionary back when it is marked, so edits reach the disk only
 * through it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ashgrove.Engine;

/// <summary>
/// The engine's own key-value preference store, kept in "playerprefs.json" in the persistent
/// data folder. Read on first use; written by <see cref="Save"/> and when the application quits.
/// </summary>
public static class PlayerPrefs
{
    private static State S => EngineWorld.Current.prefs;

    public const string FileName = "playerprefs.json";

    private static Dictionary<string, JsonValue> Values => S.values ??= Read();

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>
    /// A missing key and a value that does not read as an int both give the default, so a stored
    /// 1.5 returns defaultValue.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.TryGetValue<int>(out var i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.TryGetValue<float>(out var f) ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.TryGetValue<string>(out var s) ? s : defaultValue;

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));

    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    public static bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>
    /// Using |= keeps an earlier unsaved change marked when the key is absent and Remove returns
    /// false.
    /// </summary>
    public static void DeleteKey(string key) => S.changed |= Values.Remove(key);

    public static void DeleteAll()
    {
        Values.Clear();
        S.changed = true;
    }

    private static void Set(string key, JsonValue value)
    {
        Values[key] = value;
        S.changed = true;
    }

    public static void Save()
    {
        if (!S.changed || S.values == null) return;
        var obj = new JsonObject();
        // A JSON node can have only one parent, so clones go into the output object and the stored
        // values stay free for the next save.
        foreach (var (k, v) in S.values) obj[k] = v.DeepClone();
        try
        {
            AtomicFile.WriteAllText(FilePath, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            // Cleared only after the write succeeds, so a failed save is tried again by the next
            // call.
            S.changed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PlayerPrefs save failed: {e.Message}");
        }
    }

    private static Dictionary<string, JsonValue> Read()
    {
        var result = new Dictionary<string, JsonValue>();
        try
        {
            if (!File.Exists(FilePath)) return result;
            if (JsonNode.Parse(File.ReadAllText(FilePath)) is not JsonObject obj) return result;
            foreach (var (k, v) in obj)
            {
                // Nested objects, arrays and JSON nulls are not JsonValue and are skipped, so the
                // next written save drops them from the file.
                if (v is JsonValue jv) result[k] = (JsonValue)jv.DeepClone();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"PlayerPrefs could not be read, starting empty: {e.Message}");
        }
        return result;
    }

    /// <summary>One world's preferences as read from its data folder.</summary>
    internal sealed class State
    {
        /// <summary>
        /// Null means not read yet; an empty dictionary means read but holding nothing, and is not
        /// read again.
        /// </summary>
        internal Dictionary<string, JsonValue>? values;
        internal bool changed;
    }
}
