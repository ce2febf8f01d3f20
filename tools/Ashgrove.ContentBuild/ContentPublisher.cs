/*
 * Builds the source into a temporary staging folder, then merges the result into a releases tree
 * that may already hold earlier versions. Publish drives it all: Entries lists what the new
 * manifest needs, CopyOnce adds each file or accepts an identical one already there, and the
 * manifest follows. WriteGateway and WriteVersion then update the two JSON records in place,
 * keeping members they do not set. The order of these steps matters, because a failure part-way
 * must leave version.json still describing the previous release.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Update;

namespace Ashgrove.ContentBuild;

/// <summary>
/// Writes a content version of a source into a releases folder for the update service: the
/// source is built, its loose files and packs are added under their stored names beside those of
/// earlier versions, the manifest is published under its checksum, and then gateway.json and
/// version.json are written, the version record last, so that the release goes live only once
/// everything it names is in place. A published file never changes.
/// </summary>
public sealed class ContentPublisher
{
    public const string ContentFolder = "content";
    public const string PublishArea = "rv2";
    public const string InnerArea = "cn";
    public const string GatewayFile = "gateway.json";
    public const string VersionFile = "version.json";

    // Written for people to read: quotes inside the profile text stay quotes.
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string source;
    private readonly string releases;
    private readonly PublishOptions options;

    public ContentPublisher(string source, string releases, PublishOptions options)
    {
        this.source = Path.GetFullPath(source);
        this.releases = Path.GetFullPath(releases);
        this.options = options ?? throw new ArgumentNullException(nameof(options));
    }

    public PublishResult Publish()
    {
        options.Check();
        if (File.Exists(releases)) throw new ContentBuildException($"the releases folder {releases} is a file");
        // Read before anything is built, so that a bad key publishes nothing.
        using var signKey = options.SignKeyFile == null ? null : ReleaseSigning.ReadSignKey(options.SignKeyFile);
        // The random name gives each run its own empty folder, so concurrent publishes do not
        // share staging files.
        var staging = Path.Combine(Path.GetTempPath(), "ashgrove-publish-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The state file lives in staging and is deleted with it, so every publish is a full
            // build and reuses no earlier outputs.
            var built = new ContentBuilder(source, staging, Path.Combine(staging, ContentBuilder.DefaultStateFile)).Build();
            var streaming = Path.Combine(staging, ContentBuilder.StreamingFolder);
            var root = Path.Combine(releases, ContentFolder, options.Inner ? InnerArea : PublishArea, options.Platform);

            var added = new List<string>();
            // Holds every entry with its SHA-256, including files that were already published,
            // whereas added holds only the files this run wrote.
            var listed = new List<(string Path, byte[] Sha256)>();
            int count = 0;
            foreach (var (folder, entry) in Entries(built.Manifest))
            {
                count++;
                var from = XFat.GetStoredFilePath(Path.Combine(streaming, folder), entry);
                var to = XFat.GetStoredFilePath(Path.Combine(root, folder), entry);
                var bytes = File.ReadAllBytes(from);
                if (CopyOnce(bytes, to)) added.Add(Relative(to));
                listed.Add((ReleaseList.PathOf(entry), System.Security.Cryptography.SHA256.HashData(bytes)));
            }

            var manifest = File.ReadAllBytes(Path.Combine(streaming, XFat.name));
            uint checksum = GUtility.CrcHash(manifest);
            // Zero stands for "no checksum" in version.json, so a manifest whose checksum is
            // really 0 is published under the plain name. Inner releases always use the plain
            // name, and each publish there replaces the previous manifest.
            bool named = !options.Inner && checksum != 0;
            var manifestName = named ? XFat.GetStoredFileName(XFat.name, checksum) : XFat.name;
            var manifestPath = Path.Combine(root, manifestName);
            // The list and its signature go first: a client that sees the manifest finds them.
            if (signKey != null) ReleaseSigning.WriteSigned(manifestPath, manifestName, manifest, listed, signKey);
            else ReleaseSigning.DeleteSigned(manifestPath);
            AtomicFile.WriteAllBytes(manifestPath, manifest);

            WriteGateway();
            WriteVersion(named ? checksum : 0);
            if (options.DeployConfigsFolder != null) DeployConfigs.Write(options.DeployConfigsFolder, releases, options.Deploy);
            return new PublishResult(options.VersionCode, Relative(manifestPath), checksum, added, count);
        }
        finally
        {
            // A staging folder that cannot be removed because of an I/O error must not fail a
            // finished publish or hide the exception that ended it.
            try
            {
                if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // Built-in packs have no file; everything else ships under its stored name.
    private static IEnumerable<(string Folder, XFat.Entry Entry)> Entries(XFat.XFatInfo manifest)
    {
        foreach (var f in manifest.files) yield return (XFat.luaFolder, f);
        foreach (var p in manifest.packs)
        {
            if (p.location != XFat.Location.Resource) yield return (XFat.bundleFolder, p);
        }
    }

    /// <summary>
    /// Returns true only if it wrote the file. Stored names carry a 32-bit checksum, so different
    /// contents can in rare cases share a name; the byte comparison catches that and stops the
    /// publish before the manifest is written.
    /// </summary>
    private static bool CopyOnce(byte[] bytes, string to)
    {
        if (File.Exists(to))
        {
            if (File.ReadAllBytes(to).AsSpan().SequenceEqual(bytes)) return false;
            throw new ContentBuildException($"{to} is already published with other bytes; a published file must never change");
        }
        AtomicFile.WriteAllBytes(to, bytes);
        return true;
    }

    private void WriteGateway()
    {
        var path = Path.Combine(releases, GatewayFile);
        // The defaults apply only when there is no gateway file yet. Otherwise an option left null
        // keeps the value already published.
        var gateway = ReadObject(path) ?? new JsonObject { ["client_ver"] = "0", ["update_url"] = "", ["profile"] = "" };
        if (options.ClientVersionCode is int client) gateway["client_ver"] = client.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (options.UpdateUrl != null) gateway["update_url"] = options.UpdateUrl;
        if (options.Profile != null) gateway["profile"] = options.Profile;
        AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(gateway, Indented));
    }

    private void WriteVersion(uint fatChecksum)
    {
        var path = Path.Combine(releases, VersionFile);
        var version = ReadObject(path) ?? new JsonObject();
        // The code is split at its last four digits: 120345 gives MainVersion 12 and SubVersion
        // 345.
        version["MainVersion"] = options.VersionCode / 10000;
        version["SubVersion"] = options.VersionCode % 10000;
        version["FatChecksumGroup"] = fatChecksum;
        version["area"] = options.Inner ? "inner" : "";
        foreach (var member in new[] { "ResRootPublish", "ResRoot", "ResRootPublishOVS", "ApkUrl", "IpaUrl", "versionJson" })
        {
            // Strings and numbers already in the file are kept; a member that is missing, null, an
            // object or an array becomes an empty string.
            if (version[member] is not JsonValue) version[member] = "";
        }
        AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(version, Indented));
    }

    /// <summary>
    /// Null means only that the file does not exist. An empty file, malformed JSON or another kind
    /// of root value, even a literal null, throws, so existing content is not silently replaced by
    /// defaults.
    /// </summary>
    private static JsonObject? ReadObject(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new ContentBuildException($"{path} is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{path} is not JSON: {e.Message}");
        }
    }

    /// <summary>
    /// Reported paths use "/" on every platform.
    /// </summary>
    private string Relative(string path) => Path.GetRelativePath(releases, path).Replace('\\', '/');
}
