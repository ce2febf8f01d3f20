using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ashgrove.Desktop.Platform;
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Desktop.Publisher;

/// <summary>
/// The player's personal information as the desktop publisher holds it: "publisher/profile.json"
/// with a "device" and an "account" object that a tester may edit. A missing profile is written
/// from this machine's facts on first use. Values are texts or whole numbers; an empty text means
/// the publisher holds nothing under that key.
/// </summary>
public static class DesktopProfile
{
    public const string Device = "device";
    public const string Account = "account";

    /// <summary>One section as key to value (string or 64-bit integer). An unreadable profile throws.</summary>
    public static IReadOnlyDictionary<string, object?> Section(string section)
    {
        var profile = LoadOrCreate();
        var result = new Dictionary<string, object?>();
        if (profile[section] is not JsonObject values) return result;
        foreach (var (key, node) in values)
        {
            if (node is not JsonValue v) continue;
            if (v.TryGetValue<string>(out var s))
            {
                if (s.Length > 0) result[key] = s;
            }
            else if (v.TryGetValue<long>(out var n)) result[key] = n;
            else result[key] = v.ToJsonString();
        }
        return result;
    }

    /// <summary>Changes one value of a section and writes the profile back.</summary>
    public static void Set(string section, string key, JsonNode? value)
    {
        var profile = LoadOrCreate();
        if (profile[section] is not JsonObject values) profile[section] = values = new JsonObject();
        values[key] = value;
        PublisherFiles.WriteObject(PublisherFiles.Profile, profile);
    }

    private static JsonObject LoadOrCreate()
    {
        if (File.Exists(PublisherFiles.PathOf(PublisherFiles.Profile)))
        {
            var stored = PublisherFiles.ReadObject(PublisherFiles.Profile);
            if (DesktopDeviceFacts.RepairStaleFacts(stored[Device] as JsonObject)) TryWrite(stored);
            return stored;
        }
        var profile = Default();
        TryWrite(profile);
        return profile;
    }

    private static void TryWrite(JsonObject profile)
    {
        try
        {
            PublisherFiles.WriteObject(PublisherFiles.Profile, profile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Publisher: the profile could not be written: {e.Message}");
        }
    }

    private static JsonObject Default() => new()
    {
        [Device] = new JsonObject
        {
            ["os"] = DesktopDeviceFacts.OSName(),
            ["os_version"] = DesktopDeviceFacts.OSVersion(),
            ["region"] = DesktopDeviceFacts.Country(),
            ["app_name"] = Application.productName,
            ["app_version"] = Application.version,
            ["app_language"] = CultureInfo.CurrentUICulture.Name,
            ["channel"] = ChannelDefines.GetChannelID(),
            ["tz_name"] = (long)TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalSeconds,
        },
        [Account] = new JsonObject
        {
            ["login_type"] = 1,
            ["identify_name"] = "",
            ["identify_code"] = "",
            ["mobile"] = "",
            ["register_time"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            ["third_party_nickname"] = "",
        },
    };

    /// <summary>True when the failure is one of reading the profile.</summary>
    public static bool IsReadFailure(Exception e) => e is IOException or UnauthorizedAccessException or JsonException;
}
