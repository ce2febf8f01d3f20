using System.Text.Json;
using System.Text.Json.Nodes;
using Ashgrove.Engine;

namespace Ashgrove.Desktop.Publisher;

/// <summary>
/// What the desktop publisher remembers between runs (install id, real-name outcome, choices the
/// player made), kept in "publisher/state.json". Main thread only.
/// </summary>
public sealed class DesktopPublisherState
{
    public string InstallId { get; set; } = "";

    /// <summary>"adult", "minor" or "" when the player has not been verified.</summary>
    public string RealName { get; set; } = "";

    public bool PersonalizedAdsBlocked { get; set; }

    public bool DeviceInfoCollectionClosed { get; set; }

    /// <summary>True once the player signed out; the next start then waits for a sign-in.</summary>
    public bool SignedOut { get; set; }

    /// <summary>The local day ("yyyy-MM-dd") that <see cref="PlayTimeUsed"/> counts, or "".</summary>
    public string PlayTimeDay { get; set; } = "";

    /// <summary>Seconds a verified minor has played on <see cref="PlayTimeDay"/>.</summary>
    public double PlayTimeUsed { get; set; }

    /// <summary>The state on disk, or a new state when there is none. An unreadable file throws.</summary>
    public static DesktopPublisherState Load()
    {
        var o = PublisherFiles.ReadObject(PublisherFiles.State);
        return new DesktopPublisherState
        {
            InstallId = Text(o, "install_id"),
            RealName = Text(o, "real_name"),
            PersonalizedAdsBlocked = Flag(o, "personalized_ads_blocked"),
            DeviceInfoCollectionClosed = Flag(o, "device_info_collection_closed"),
            SignedOut = Flag(o, "signed_out"),
            PlayTimeDay = Text(o, "play_time_day"),
            PlayTimeUsed = o["play_time_used"] is JsonValue u && u.TryGetValue<double>(out var used) && double.IsFinite(used) && used > 0 ? used : 0,
        };
    }

    /// <summary>Writes the state; a failure is logged and the state stays in memory.</summary>
    public void Save()
    {
        try
        {
            PublisherFiles.WriteObject(PublisherFiles.State, new JsonObject
            {
                ["install_id"] = InstallId,
                ["real_name"] = RealName,
                ["personalized_ads_blocked"] = PersonalizedAdsBlocked,
                ["device_info_collection_closed"] = DeviceInfoCollectionClosed,
                ["signed_out"] = SignedOut,
                ["play_time_day"] = PlayTimeDay,
                ["play_time_used"] = Math.Round(PlayTimeUsed, 3),
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Publisher: the state could not be saved: {e.Message}");
        }
    }

    /// <summary>Gives the install a fresh id when it has none (first start, or after the account was closed).</summary>
    public void EnsureInstallId()
    {
        if (InstallId.Length > 0) return;
        InstallId = Guid.NewGuid().ToString("N");
        Save();
    }

    private static string Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    private static bool Flag(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<bool>(out var b) && b;

    /// <summary>Reads the state, starting afresh (with a warning) when the file cannot be read.</summary>
    public static DesktopPublisherState LoadOrNew()
    {
        try
        {
            return Load();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Publisher: the state could not be read, starting afresh: {e.Message}");
            return new DesktopPublisherState();
        }
    }
}
