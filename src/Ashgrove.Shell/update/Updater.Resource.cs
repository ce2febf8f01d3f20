using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Update;

public static partial class Updater
{
    /// <summary>Where the manifest is received before it is read; never the installed manifest.</summary>
    public const string ManifestDownloadName = "fat.download";

    /// <summary>
    /// The content root of the current version answer: the profile's "res_url", else the inner
    /// root for the inner area, else the answer's ResRootPublish and "rv2/"; then the platform folder.
    /// </summary>
    public static string GetResourceRoot() =>
        ResourceRootOf(GetGateWayProfileParam("res_url"), newVersion_, GameConfig.InnerResRootUrl, XFat.GetPlatformFolder());

    /// <summary>The manifest's name under the content root: "fat", with the checksum outside the inner area.</summary>
    public static string GetManifestUrl(string resourceRoot) => ManifestUrlOf(resourceRoot, newVersion_);

    // The two above from their inputs alone, so that the requests made ahead name the same URL.
    private static string ResourceRootOf(string resUrl, GameConfig.VersionInfo? version, string innerRoot, string? platformFolder)
    {
        string root;
        if (!string.IsNullOrEmpty(resUrl)) root = resUrl;
        else if (IsInner(version)) root = innerRoot;
        else root = string.Format(CultureInfo.InvariantCulture, "{0}rv2/", version?.ResRootPublish ?? "");
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}/", root, platformFolder);
    }

    private static string ManifestUrlOf(string resourceRoot, GameConfig.VersionInfo? version)
    {
        var url = string.Format(CultureInfo.InvariantCulture, "{0}{1}", resourceRoot, XFat.name);
        uint sum = version?.FatChecksumGroup ?? 0;
        if (sum != 0 && !IsInner(version)) url = string.Format(CultureInfo.InvariantCulture, "{0}.{1}", url, sum);
        return url;
    }

    private static IEnumerator _UpdateResource()
    {
        var root = GetResourceRoot();
        Report(UpdateStage.FetchManifest, 0.5f, "");
        var manifestUrl = GetManifestUrl(root);
        Log.Info($"manifestUrl = {manifestUrl}");

        RunReleaseList = null;
        // The list and signature of a signed release follow the manifest on the transport's
        // threads, so the three cost the frames of one wait.
        var key = ReleaseKey;
        // The fetch the gateway's chain started when the version answer came, if it asked for
        // what the run asks for now; otherwise a new one.
        var fetch = gatewayChain_?.TakeManifest(manifestUrl, key != null, TransferIdleTimeoutSeconds);
        if (fetch == null)
        {
            fetch = NewManifestFetch(manifestUrl, key != null, TransferIdleTimeoutSeconds, PreviousFetches());
            fetch.Start();
        }
        manifestFetch_ = fetch;
        while (!fetch.ManifestDone)
        {
            Report(UpdateStage.FetchManifest, 0.5f + 0.5f * fetch.ManifestFraction, "");
            yield return null;
        }
        Report(UpdateStage.FetchManifest, 1f, "");
        var fetched = fetch.Manifest;
        var error = fetched.Error;
        var text = fetched.Bytes == null ? null : DecodeText(fetched.Bytes);

        // A signed release is checked before its manifest is read at all.
        ReleaseList? releaseList = null;
        if (error == null && !string.IsNullOrEmpty(text) && key != null)
        {
            while (!fetch.Done) yield return null;
            releaseList = CheckReleaseList(root, manifestUrl, fetched.Bytes!, key, fetch);
            if (releaseList == null) yield break;
        }

        XFat.XFatInfo? manifest = null;
        bool failed = true;
        if (error != null)
        {
            Log.Info($"UpdaterResource: fetch Manifest failed. {error.Message}");
        }
        else if (string.IsNullOrEmpty(text))
        {
            Log.Info($"Updater.UpdateResource: decode remote manifest failed. {manifestUrl}");
        }
        else
        {
            try
            {
                manifest = XFat.XFatInfo.Parse(text);
                // Refused here rather than when the manifest is installed, after every download.
                if (manifest != null) RefuseRepeatedNames(manifest);
                failed = false;
            }
            catch (Exception e) when (e is JsonException or InvalidDataException)
            {
                Log.Info($"Updater.UpdateResource: parse manifest failed. {manifestUrl}\n{e.Message}");
            }
        }
        if (!failed && releaseList != null && manifest != null && !ListsEveryEntry(releaseList, manifest, manifestUrl)) yield break;
        RunReleaseList = releaseList;
        if (failed)
        {
            Report(UpdateStage.Unknow, 1f, "");
            has_error_ = true;
        }
        else if (manifest != null)
        {
            yield return _DownloadResourceList(root, manifest, newVersion_?.FatChecksumGroup ?? 0);
        }

        if (!has_error_)
        {
            if (XRes.InitializeOrRecover(true))
            {
                ForgetDownloadedContent();
                FailRun("Updater.UpdateResource: the installed manifest could not be read back.");
            }
            else
            {
                Report(UpdateStage.DownloadRes, 1f, "");
            }
        }
    }

    // As File.ReadAllText reads it: UTF-8, a byte order mark dropped.
    private static string DecodeText(byte[] bytes)
    {
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    private static void RefuseRepeatedNames(XFat.XFatInfo manifest)
    {
        static void Check(IEnumerable<XFat.Entry> entries, string kind)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in entries)
            {
                if (!seen.Add(e.name)) throw new InvalidDataException($"the manifest names the {kind} \"{e.name}\" twice");
            }
        }
        Check(manifest.packs, "pack");
        Check(manifest.files, "file");
        Check(manifest.scenes, "scene");
    }

    private static WebDownloader NewDownloader() => new() { IdleTimeout = TimeSpan.FromSeconds(TransferIdleTimeoutSeconds) };

    private static void TryDelete(string path)
    {
        try
        {
            if (System.IO.File.Exists(path)) System.IO.File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not delete {path}: {e.Message}");
        }
    }
}
