using System.Collections;
using System.Security.Cryptography;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;

namespace Ashgrove.Shell.Update;

public static partial class Updater
{
    /// <summary>
    /// The public key that releases must be signed with; null verifies nothing and fetches no
    /// release list. The host sets it from the key its build embedded; tests set their own.
    /// </summary>
    public static ECDsa? ReleaseKey { get; set; }

    // What one transfer into a file of the data folder gave: its bytes, or the reason it failed.
    private sealed class Fetched
    {
        public byte[]? Bytes;
        public Exception? Error;
    }

    /// <summary>
    /// Checks that the release list fetched beside the manifest is signed with <paramref name="key"/>
    /// and vouches for the manifest's bytes. The list, or null with the run failed with Unknow.
    /// </summary>
    private static ReleaseList? CheckReleaseList(string resourceRoot, string manifestUrl, byte[] manifest, ECDsa key, ManifestFetch fetch)
    {
        var listUrl = manifestUrl + ReleaseList.Suffix;
        var listFile = fetch.List;
        if (listFile.Error != null || listFile.Bytes == null)
        {
            FailRun($"Updater.UpdateResource: release list missing. {listUrl} {listFile.Error?.Message}");
            return null;
        }
        var signatureUrl = manifestUrl + ReleaseList.SignatureSuffix;
        var signature = fetch.Signature;
        if (signature.Error != null || signature.Bytes == null)
        {
            FailRun($"Updater.UpdateResource: release signature missing. {signatureUrl} {signature.Error?.Message}");
            return null;
        }
        // Nothing of the list is read before its signature holds.
        if (!ReleaseList.VerifySignature(listFile.Bytes, signature.Bytes, key))
        {
            FailRun($"Updater.UpdateResource: release signature bad. {signatureUrl}");
            return null;
        }
        ReleaseList verified;
        try
        {
            verified = ReleaseList.Parse(listFile.Bytes);
        }
        catch (InvalidDataException e)
        {
            FailRun($"Updater.UpdateResource: release list unreadable. {listUrl}\n{e.Message}");
            return null;
        }
        var manifestPath = manifestUrl[resourceRoot.Length..];
        if (!verified.Vouches(manifestPath, SHA256.HashData(manifest)))
        {
            FailRun($"Updater.UpdateResource: manifest not vouched for. {manifestPath}");
            return null;
        }
        return verified;
    }

    /// <summary>True when the list names every file the manifest can make the client download; fails the run otherwise.</summary>
    private static bool ListsEveryEntry(ReleaseList list, XFat.XFatInfo manifest, string manifestUrl)
    {
        // A built-in pack is never downloaded, so it needs no digest.
        var downloadable = manifest.files.Cast<XFat.Entry>().Concat(manifest.packs.Where(p => p.location != XFat.Location.Resource));
        foreach (var entry in downloadable)
        {
            var path = ReleaseList.PathOf(entry);
            if (!list.TryGetDigest(path, out _))
            {
                FailRun($"Updater.UpdateResource: manifest entry not vouched for. {path}");
                return false;
            }
        }
        Log.Info($"Updater.UpdateResource: release list verified. {manifestUrl}{ReleaseList.Suffix} ({list.Paths.Count} files)");
        return true;
    }
}
