using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Ashgrove.Engine;

namespace Ashgrove.Desktop.Publisher;

/// <summary>
/// The desktop publisher's files in the data folder ("publisher/"): the event log (JSON lines),
/// the A/B values and the player's profile that a tester edits, and the SDK's own state. File
/// names are fixed here; nothing an answer contains becomes part of a path.
/// </summary>
public static class PublisherFiles
{
    public const string Folder = "publisher";
    public const string EventLog = "events.jsonl";
    public const string AbConfig = "ab_config.json";
    public const string Profile = "profile.json";
    public const string State = "state.json";

    public static readonly JsonSerializerOptions Json = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        WriteIndented = true,
    };

    public static readonly JsonSerializerOptions JsonLine = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    public static string PathOf(string file) => Path.Combine(Application.persistentDataPath, Folder, file);

    /// <summary>The JSON object in the file; an empty object when it is absent. Unreadable JSON throws.</summary>
    public static JsonObject ReadObject(string file)
    {
        var path = PathOf(file);
        if (!File.Exists(path)) return new JsonObject();
        return JsonNode.Parse(File.ReadAllText(path)) as JsonObject
            ?? throw new JsonException($"{file} does not hold a JSON object");
    }

    public static void WriteObject(string file, JsonObject value)
    {
        var path = PathOf(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.WriteAllText(path, value.ToJsonString(Json));
    }

    /// <summary>Appends one line with a single write, so that a line is either all there or missing.</summary>
    public static void AppendLine(string file, JsonObject line)
    {
        var path = PathOf(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = Encoding.UTF8.GetBytes(line.ToJsonString(JsonLine) + "\n");
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(bytes);
    }
}
