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

    /// <summary>Receives <paramref name="url"/> into <paramref name="path"/>, reads it back and deletes it.</summary>
    private static IEnumerator _FetchFile(string url, string path, Fetched into, Action<float>? progress)
    {
        // Received through the file transport so that a stalled answer ends by its idle time-out.
        Directory.CreateDirectory(Application.persistentDataPath);
        using (var downloader = NewDownloader())
        {
            downloader.Downloader(url, path);
            while (downloader.Downloading)
            {
                progress?.Invoke(downloader.Progress / 100f);
                yield return null;
            }
            into.Error = downloader.Finish ? null : downloader.ExceptionError ?? new IOException("the transfer failed");
        }
        if (into.Error == null)
        {
            try
            {
                into.Bytes = System.IO.File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                into.Error = e;
            }
        }
        TryDelete(path);
    }

    /// <summary>
    /// Fetches the release list and its signature beside the manifest and checks that the list is
    /// signed with <paramref name="key"/> and vouches for the manifest's bytes. Sets
    /// <paramref name="list"/>[0] to the list, or fails the run with Unknow.
    /// </summary>
    private static IEnumerator _FetchReleaseList(string resourceRoot, string manifestUrl, byte[] manifest, ECDsa key, ReleaseList?[] list)
    {
        var listUrl = manifestUrl + ReleaseList.Suffix;
        var listFile = new Fetched();
        yield return _FetchFile(GUtility.NoCacheUrl(listUrl), DownloadPath(ReleaseList.Suffix), listFile, null);
        if (listFile.Error != null)
        {
            FailRun($"Updater.UpdateResource: release list missing. {listUrl} {listFile.Error.Message}");
            yield break;
        }
        var signatureUrl = manifestUrl + ReleaseList.SignatureSuffix;
        var signature = new Fetched();
        yield return _FetchFile(GUtility.NoCacheUrl(signatureUrl), DownloadPath(ReleaseList.SignatureSuffix), signature, null);
        if (signature.Error != null)
        {
            FailRun($"Updater.UpdateResource: release signature missing. {signatureUrl} {signature.Error.Message}");
            yield break;
        }
        // Nothing of the list is read before its signature holds.
        if (!ReleaseList.VerifySignature(listFile.Bytes, signature.Bytes, key))
        {
            FailRun($"Updater.UpdateResource: release signature bad. {signatureUrl}");
            yield break;
        }
        ReleaseList verified;
        try
        {
            verified = ReleaseList.Parse(listFile.Bytes);
        }
        catch (InvalidDataException e)
        {
            FailRun($"Updater.UpdateResource: release list unreadable. {listUrl}\n{e.Message}");
            yield break;
        }
        var manifestPath = manifestUrl[resourceRoot.Length..];
        if (!verified.Vouches(manifestPath, SHA256.HashData(manifest)))
        {
            FailRun($"Updater.UpdateResource: manifest not vouched for. {manifestPath}");
            yield break;
        }
        list[0] = verified;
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

    private static string DownloadPath(string suffix) => Path.Combine(Application.persistentDataPath, ManifestDownloadName + suffix);
}
