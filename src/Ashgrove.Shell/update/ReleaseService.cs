using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ashgrove.Shell.Update;

/// <summary>
/// What a release service answers from a releases folder: the version gateway's two answers,
/// read from gateway.json and version.json on every request so that a new publish is answered
/// without a restart, and the content tree's files under /content/. The HTTP server around it
/// decodes the request; this decides the answer.
/// </summary>
public sealed class ReleaseService(string releasesFolder, Func<string> contentBase)
{
    public const string FetchPath = "/api/ver/fetch";
    public const string GetPath = "/api/ver/get";
    public const string GatewayFile = "gateway.json";
    public const string VersionFile = "version.json";

    private static readonly string[] FetchKeys = ["channel_id", "platform_id", "client_id", "time"];
    private static readonly string[] GetKeys = ["ver", "udid", "os", "time", "fw"];

    private readonly string contentRoot_ = Path.Combine(releasesFolder, ReleaseContent.Folder);

    /// <summary>
    /// The answer to one request. <paramref name="path"/> is the decoded path without the query,
    /// <paramref name="rawTarget"/> the target as sent, <paramref name="hasQueryKey"/> tells
    /// whether the query names a key (values may be empty).
    /// </summary>
    public ReleaseReply Answer(string method, string rawTarget, string path, Func<string, bool> hasQueryKey)
    {
        if (!IsMethod(method, "GET") && !IsMethod(method, "HEAD"))
            return ReleaseReply.Text(405, "only GET and HEAD are served") with { Header = ("Allow", "GET, HEAD") };
        if (path == FetchPath)
            return Fetch(hasQueryKey);
        if (path == GetPath)
            return Get(hasQueryKey);
        if (path.StartsWith(ReleaseContent.Prefix, StringComparison.Ordinal)
            && ReleaseContent.Resolve(contentRoot_, rawTarget, path) is { } file)
            return ReleaseReply.File(file);
        return NotFound();
    }

    public static ReleaseReply NotFound() => ReleaseReply.Text(404, "not found");

    public static bool IsMethod(string method, string name) => string.Equals(method, name, StringComparison.OrdinalIgnoreCase);

    private ReleaseReply Fetch(Func<string, bool> hasQueryKey)
    {
        if (MissingKey(hasQueryKey, FetchKeys) is { } missing)
            return missing;
        if (ReadObject(GatewayFile, out var text, out var error) == null)
            return error!;
        // The published object goes out as written, so its members reach the client unchanged.
        return ReleaseReply.Json("{\"code\":0,\"data\":[" + text!.Trim() + "]}");
    }

    private ReleaseReply Get(Func<string, bool> hasQueryKey)
    {
        if (MissingKey(hasQueryKey, GetKeys) is { } missing)
            return missing;
        var record = ReadObject(VersionFile, out _, out var error);
        if (record == null)
            return error!;
        // An unpublished content base means "wherever this service's content is served".
        if (!record.TryGetPropertyValue("ResRootPublish", out var root)
            || root == null
            || (root.GetValueKind() == JsonValueKind.String && root.GetValue<string>().Length == 0))
            record["ResRootPublish"] = contentBase();
        return ReleaseReply.Json(record.ToJsonString());
    }

    private static ReleaseReply? MissingKey(Func<string, bool> hasQueryKey, string[] keys)
    {
        foreach (var key in keys)
        {
            if (!hasQueryKey(key))
                return ReleaseReply.Text(400, $"missing query key '{key}'");
        }
        return null;
    }

    private JsonObject? ReadObject(string name, out string? text, out ReleaseReply? error)
    {
        text = null;
        error = null;
        var path = Path.Combine(releasesFolder, name);
        try
        {
            text = File.ReadAllText(path);
            if (JsonNode.Parse(text) is JsonObject obj)
                return obj;
            error = ReleaseReply.Text(500, $"{name} in the releases folder is not a JSON object");
        }
        catch (FileNotFoundException)
        {
            error = ReleaseReply.Text(500, $"{name} is not published in the releases folder");
        }
        catch (DirectoryNotFoundException)
        {
            error = ReleaseReply.Text(500, $"{name} is not published in the releases folder");
        }
        catch (JsonException e)
        {
            error = ReleaseReply.Text(500, $"{name} in the releases folder is not valid JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = ReleaseReply.Text(500, $"{name} in the releases folder could not be read: {e.Message}");
        }
        return null;
    }
}
