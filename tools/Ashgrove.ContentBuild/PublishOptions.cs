using System.Globalization;

namespace Ashgrove.ContentBuild;

/// <summary>What a publish writes: which version, for which platform and area, and the gateway members to set.</summary>
public sealed class PublishOptions
{
    public static readonly string[] Platforms = ["android", "ios", "osx", "windows"];

    /// <summary>The content version code (main × 10000 + sub); must be above 0.</summary>
    public int VersionCode { get; set; }

    /// <summary>The platform folder name.</summary>
    public string Platform { get; set; } = "android";

    /// <summary>Publishes into the inner area (cn/), whose manifest never carries its checksum.</summary>
    public bool Inner { get; set; }

    /// <summary>Gateway "client_ver"; null keeps the current value (a new gateway.json gets "0").</summary>
    public int? ClientVersionCode { get; set; }

    /// <summary>Gateway "update_url"; null keeps the current value.</summary>
    public string? UpdateUrl { get; set; }

    /// <summary>Gateway "profile" (the text of a JSON object, or ""); null keeps the current value.</summary>
    public string? Profile { get; set; }

    /// <summary>
    /// An ECDSA P-256 private key (PEM) to sign the release with: the release list and its
    /// signature are written beside the manifest. Null publishes without them.
    /// </summary>
    public string? SignKeyFile { get; set; }

    /// <summary>A folder to write the nginx site and the Varnish configuration into, or null.</summary>
    public string? DeployConfigsFolder { get; set; }

    /// <summary>Where the origin and the version service copies listen, for those configurations.</summary>
    public DeploySettings Deploy { get; } = new();

    /// <summary>"main.s1.s2" (s1 and s2 0 to 99) or a plain version code.</summary>
    public static int ParseVersion(string text)
    {
        var parts = text.Split('.');
        if (parts.Length == 1 && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int code) && code > 0) return code;
        if (parts.Length == 3
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int main)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int s1) && s1 < 100
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int s2) && s2 < 100
            && main < 214748 && main * 10000 + s1 * 100 + s2 > 0)
            return main * 10000 + s1 * 100 + s2;
        throw new ContentBuildException($"version '{text}' must be main.minor.patch (minor and patch 0 to 99) or a version code above 0");
    }

    internal void Check()
    {
        if (DeployConfigsFolder != null)
        {
            DeploySettings.Split(Deploy.Origin, "origin");
            foreach (var service in Deploy.VersionServices) DeploySettings.Split(service, "version service");
        }
        if (VersionCode <= 0) throw new ContentBuildException("the version code must be above 0");
        if (!Platforms.Contains(Platform)) throw new ContentBuildException($"platform '{Platform}' must be one of {string.Join(", ", Platforms)}");
        if (UpdateUrl != null && UpdateUrl.Length > 0 && !Uri.TryCreate(UpdateUrl, UriKind.Absolute, out _))
            throw new ContentBuildException($"update URL '{UpdateUrl}' is not an absolute URL");
        if (!string.IsNullOrEmpty(Profile))
        {
            try
            {
                if (System.Text.Json.Nodes.JsonNode.Parse(Profile) is not System.Text.Json.Nodes.JsonObject)
                    throw new ContentBuildException("the profile must be the text of a JSON object");
            }
            catch (System.Text.Json.JsonException e)
            {
                throw new ContentBuildException($"the profile is not JSON: {e.Message}");
            }
        }
    }
}
