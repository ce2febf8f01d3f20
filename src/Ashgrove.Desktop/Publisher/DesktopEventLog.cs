using System.Text.Json;
using System.Text.Json.Nodes;
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Publisher;

/// <summary>
/// Events as JSON lines in "publisher/events.jsonl" (time, name, user id, parameters); A/B values
/// from "publisher/ab_config.json", read at each call so that a tester can change them while the
/// game runs. Lines that cannot be written stay pending until the next flush.
/// </summary>
public sealed class DesktopEventLog : IPublisherEventLog
{
    private readonly Queue<JsonObject> pending = new();
    private string userId = "";

    public int PendingCount => pending.Count;

    public void Flush()
    {
        while (pending.Count > 0)
        {
            try
            {
                PublisherFiles.AppendLine(PublisherFiles.EventLog, pending.Peek());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Publisher: {pending.Count} event(s) kept for later, the event log could not be written: {e.Message}");
                return;
            }
            pending.Dequeue();
        }
    }

    public void SetUserUniqueId(string userId) => this.userId = userId ?? "";

    public void Send(string name, string json) => Write("event", name, Parameters(json));

    /// <summary>A purchase of the game report, kept in the same log.</summary>
    public void Write(string kind, string name, JsonNode? parameters)
    {
        pending.Enqueue(new JsonObject
        {
            ["time"] = DateTimeOffset.UtcNow.ToString("O"),
            ["kind"] = kind,
            ["name"] = name,
            ["user_id"] = userId,
            ["params"] = parameters,
        });
        Flush();
    }

    public string GetAbConfig(string key, string defaultValue)
    {
        JsonObject values;
        try
        {
            values = PublisherFiles.ReadObject(PublisherFiles.AbConfig);
        }
        catch (Exception e) when (DesktopProfile.IsReadFailure(e))
        {
            Log.Warning($"Publisher: {PublisherFiles.AbConfig} could not be read: {e.Message}");
            return defaultValue;
        }
        return values[key] switch
        {
            null => defaultValue,
            JsonValue v when v.TryGetValue<string>(out var s) => s,
            var node => node.ToJsonString(),
        };
    }

    // Parameters that are not a JSON object are kept as text so that nothing is lost.
    private static JsonNode? Parameters(string json)
    {
        try
        {
            if (JsonNode.Parse(json ?? "") is JsonObject o) return o;
        }
        catch (JsonException)
        {
        }
        Log.Warning("Publisher: event parameters are not a JSON object, kept as text");
        return JsonValue.Create(json ?? "");
    }
}
