/*
 * Answers the gateway's two requests from JSON files in the releases folder. Each method first
 * checks that the query holds the keys it demands, then loads its file through ReadObject, and
 * passes on the ready-made error reply if either step fails. Fetch wraps the file's own text in an
 * envelope, while Get edits the parsed object and serializes it again. Nothing is cached between
 * calls.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ashgrove.UpdateServer;

/// <summary>
/// The version gateway's two answers, read from the releases folder on every request so that a
/// new publish is answered without a restart.
/// </summary>
internal sealed class GatewayAnswers(string releasesFolder, Func<string> contentBase)
{
    public const string FetchPath = "/api/ver/fetch";
    public const string GetPath = "/api/ver/get";
    public const string GatewayFile = "gateway.json";
    public const string VersionFile = "version.json";

    private static readonly string[] FetchKeys = ["channel_id", "platform_id", "client_id", "time"];
    private static readonly string[] GetKeys = ["ver", "udid", "os", "time", "fw"];

    public Reply Fetch(IQueryCollection query)
    {
        if (MissingKey(query, FetchKeys) is { } missing)
            return missing;
        // Parsing here only proves that the file holds a JSON object; the reply is built from the
        // text.
        if (ReadObject(GatewayFile, out var text, out var error) == null)
            return error!;
        // The published object goes out as written, so its members reach the client unchanged.
        return Reply.Json("{\"code\":0,\"data\":[" + text!.Trim() + "]}");
    }

    public Reply Get(IQueryCollection query)
    {
        if (MissingKey(query, GetKeys) is { } missing)
            return missing;
        var record = ReadObject(VersionFile, out _, out var error);
        if (record == null)
            return error!;
        // An unpublished content base means "wherever this server's content is served".
        if (!record.TryGetPropertyValue("ResRootPublish", out var root)
            || root == null
            || (root.GetValueKind() == JsonValueKind.String && root.GetValue<string>().Length == 0))
            record["ResRootPublish"] = contentBase();
        return Reply.Json(record.ToJsonString());
    }

    /// <summary>
    /// Gives a 400 for the first absent key in array order, or null when all are there. Only
    /// presence counts, so "?ver=" satisfies "ver".
    /// </summary>
    private static Reply? MissingKey(IQueryCollection query, string[] keys)
    {
        foreach (var key in keys)
        {
            if (!query.ContainsKey(key))
                return Reply.Text(400, $"missing query key '{key}'");
        }
        return null;
    }

    /// <summary>
    /// Returns the object with a null error, or null with an error set. The text can be non-null
    /// even on failure, so callers must test the return value.
    /// </summary>
    private JsonObject? ReadObject(string name, out string? text, out Reply? error)
    {
        text = null;
        error = null;
        var path = Path.Combine(releasesFolder, name);
        // The two not-found exceptions derive from IOException, so their handlers must stay ahead
        // of the general one.
        try
        {
            text = File.ReadAllText(path);
            // A file holding an array, a number or a bare null is valid JSON but fails this test.
            if (JsonNode.Parse(text) is JsonObject obj)
                return obj;
            error = Reply.Text(500, $"{name} in the releases folder is not a JSON object");
        }
        catch (FileNotFoundException)
        {
            error = Reply.Text(500, $"{name} is not published in the releases folder");
        }
        catch (DirectoryNotFoundException)
        {
            error = Reply.Text(500, $"{name} is not published in the releases folder");
        }
        catch (IOException e)
        {
            error = Reply.Text(500, $"{name} in the releases folder could not be read: {e.Message}");
        }
        catch (JsonException e)
        {
            error = Reply.Text(500, $"{name} in the releases folder is not valid JSON: {e.Message}");
        }
        return null;
    }
}
