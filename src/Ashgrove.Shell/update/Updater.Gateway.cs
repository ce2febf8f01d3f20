using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ashgrove.Engine;
using Ashgrove.Engine.Networking;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Update;

public static partial class Updater
{
    /// <summary>The gateway parameters request.</summary>
    public static string MakeVerFetchUrl() => string.Format(CultureInfo.InvariantCulture, "{0}?channel_id={1}&platform_id={2}&client_id={3}&time={4}",
        GameConfig.VerFetchUrl, ChannelDefines.GetChannelID(), GUtility.GetPlatformName(), GameVersion.vendor, DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    private static IEnumerator _CheckVerFetch()
    {
        flag_ = UpdateFlag.None;
        var url = MakeVerFetchUrl();
        // The requests that follow from the answer go on without waiting for a frame.
        var chain = new GatewayChain(url, PreviousFetches());
        gatewayChain_ = chain;
        chain.Start();
        Log.Info($"Updater._CheckVerFetch: {url}");
        var answer = chain.Gateway;
        while (!answer.Done) yield return null;

        if (answer.Error != null)
        {
            Log.Info($"Updater._CheckVerFetch failed. {answer.Error}");
            gatewayParams = null;
            has_error_ = true;
            yield break;
        }
        var text = answer.Text;
        Log.Info($"www.text = {text}");
        try
        {
            // Only an array holds the parameters: an object's first member is not element 0.
            var root = JsonNode.Parse(text) as JsonObject;
            if (root?["data"] is not JsonArray data || data.Count == 0 || data[0] is not JsonObject first)
                throw new InvalidDataException("the answer's \"data\" is not an array whose element 0 is an object");
            gatewayParams = first;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or InvalidDataException or ArgumentException)
        {
            has_error_ = true;
            gatewayParams = null;
            Log.Error($"Updater._CheckVerFetch Exception : {e.Message}");
            yield break;
        }

        gatewayProfileParams = ParseProfile(GetGateWayParam("profile"));
        int.TryParse(GetGateWayParam("client_ver"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int clientVer);
        flag_ = _CompareUpdateGame(new GameConfig.VersionInfo(clientVer));
    }

    // A profile that is not JSON is logged and read as empty: the run goes on without overrides.
    private static JsonNode ParseProfile(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new JsonObject();
        try
        {
            return JsonNode.Parse(text) ?? new JsonObject();
        }
        catch (JsonException e)
        {
            Log.Error($"Updater._CheckVerFetch profile is not JSON, ignored : {e.Message}");
            return new JsonObject();
        }
    }

    // Request 2. The one made ahead by the gateway's chain is taken when the scripts, told of it,
    // left its inputs alone; otherwise it is made now.
    private static IEnumerator _CheckUpdate(GatewayChain chain)
    {
        flag_ = UpdateFlag.None;
        var ahead = chain.Version;
        var url = ahead?.Url ?? GameConfig.MakeVersionRequestUrl(GameConfig.VersionRequestForce);
        Log.Info($"CheckUpdate url = {url}");
        Report(UpdateStage.FetchVersion, 0.1f, "");
        var answer = chain.TakeVersion() ?? chain.Request(ahead == null ? url : GameConfig.MakeVersionRequestUrl(GameConfig.VersionRequestForce));
        Log.Info($"Updater.CheckUpdate: {answer.Url} current:{GameConfig.version.GetVersion()}");
        while (!answer.Done) yield return null;

        // The answer is here: it is read in the same frame.
        Report(UpdateStage.FetchVersion, 0.5f, "");

        if (answer.Error != null)
        {
            Log.Info($"Updater.CheckUpdate failed. {answer.Error}");
            has_error_ = true;
        }
        else
        {
            var text = answer.Text;
            Log.Info($"www.text = {text}");
            newVersion_ = ParseVersion(text);
            if (newVersion_ == null || newVersion_.GetVersionCode() == 0)
            {
                Log.Info($"fromat failed www.text = {text}");
                has_error_ = true;
            }
            else
            {
                Log.Info($"Updater get new version info: {newVersion_.GetVersion()} Main({newVersion_.MainVersion}) Sub({newVersion_.SubVersion})");
                flag_ = _CompareUpdateResources(newVersion_);
                Log.Info($"Fat Sum {newVersion_.FatChecksumGroup}");
            }
        }
        if (!has_error_) Report(UpdateStage.FetchVersion, 0.5f, "");
    }

    /// <summary>The version answer mapped onto a record by member name; null when it does not map.</summary>
    internal static GameConfig.VersionInfo? ParseVersion(string text)
    {
        try
        {
            var v = JsonSerializer.Deserialize(text, VersionJsonContext.Default.VersionInfo);
            if (v == null) return null;
            // An explicit null reads as the initial value.
            v.ResRoot ??= "";
            v.ResRootPublish ??= "";
            v.ResRootPublishOVS ??= "";
            v.ApkUrl ??= "";
            v.IpaUrl ??= "";
            v.versionJson ??= "";
            v.area ??= "";
            return v;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }
}
