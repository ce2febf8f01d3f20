using System.Collections;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Update;

public static partial class Updater
{
    /// <summary>Above this many megabytes a download over a metered connection asks first.</summary>
    public const float MeteredDownloadLimitMegabytes = 20f;

    private const float Megabyte = 1048576f;

    /// <summary>The final path of an entry's file in the persistent data folder; its folder is created. Names that would leave the folder are refused.</summary>
    public static string _GetResPersistentPath(XFat.Entry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var path = XFat.GetStoredFilePath(StoreFolderOf(entry), entry);
        // Entry names may hold "/": the file then lies in a sub-folder.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    private static string StoreFolderOf(XFat.Entry entry) => entry.type switch
    {
        XFat.EntryType.File => XFat.FileDataPath,
        XFat.EntryType.Pack => XFat.PackDataPath,
        _ => Application.persistentDataPath,
    };

    /// <summary>Stores the sample in its ring slot and returns the mean of all slots, unwritten ones counting as 0.</summary>
    public static float _CalDownloadAverage(int currentCount, int maxCount, float[] averageList, float currentSpeed)
    {
        averageList[currentCount % maxCount] = currentSpeed;
        float sum = 0;
        for (int i = 0; i < maxCount; i++) sum += averageList[i];
        return sum / maxCount;
    }

    private static IEnumerator _DownloadResourceList(string resourceRoot, XFat.XFatInfo fatInfo, uint manifestCheckSum)
    {
        _ = manifestCheckSum;
        Log.Info("DownloadResourceList");
        var queue = TryMakeQueue(fatInfo);
        if (queue == null) yield break;
        Log.Info($"diff count = {queue.Count}");
        complete_ = true;

        if (queue.Count == 0)
        {
            Log.Info("diff count = 0");
        }
        else
        {
            var hander = updaterHander_ ?? new UpdaterHander();
            hander.DownloadedByte = 0;
            uint total = 0;
            foreach (var d in queue) total += d.remote.size;
            hander.TotalByte = total;
            hander.TotalMegabyte = total / Megabyte;
            Report(UpdateStage.DownloadRes, 0, Invariant($"{hander.TotalMegabyte:0.00}M"));
            Log.Info($"Updater.UpdateResource: start update download count({queue.Count}) total({total / 1024}KB)");

            if (Application.internetReachability != NetworkReachability.ReachableViaLocalAreaNetwork && hander.TotalMegabyte > MeteredDownloadLimitMegabytes)
            {
                int answer = 0;
                yield return hander.handleComfirm(UpdaterHander.ComfirmState.DOWNLOAD_WITHOUT_WIFI, () => answer = 1, () => answer = 2);
                // A withdrawn question leaves the run waiting until the scripts stop it.
                while (answer == 0) yield return null;
                if (answer == 2)
                {
                    has_error_ = true;
                    yield break;
                }
            }

            hander.Progress = 0;
            var failures = new Dictionary<XFat.EntryDiff, int>();
            using (var downloader = NewDownloader())
            {
                downloader.notifyDelta = 5;
                LiftFrameCap();
                while (queue.Count > 0) yield return _DownloadResourceFile(queue, downloader, resourceRoot, failures, hander);
                RestoreFrameCap();
            }
        }

        if (has_error_) yield break;
        if (complete_)
        {
            Log.Info("download complete");
            Commit(fatInfo);
        }
        else
        {
            Log.Info("download failed");
            has_error_ = true;
        }
    }

    /// <summary>
    /// The packs and loose files to download, in diff order, without those already stored. Null
    /// when the run has ended here (a zip entry, a diff or store path that fails), with Unknow reported.
    /// </summary>
    private static Queue<XFat.EntryDiff>? TryMakeQueue(XFat.XFatInfo fatInfo)
    {
        List<XFat.EntryDiff> diffs;
        try
        {
            // A scene lives in a pack.
            diffs = XFat.Instance.GenerateFatDiff(fatInfo).Where(d => d.type is XFat.EntryType.Pack or XFat.EntryType.File).ToList();
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            FailRun($"Updater.UpdateResource: diff failed. {e.Message}");
            return null;
        }
        // Refused before anything is fetched: the steps cannot unpack it, and committing without it would lose it.
        if (diffs.FirstOrDefault(d => d.remote.compressionType == XFat.CompressionType.Zip) is { } zip)
        {
            Log.Error("not support zip file");
            FailRun($"UpdateResource: {zip.remote.name} is a zip file, the manifest is refused .");
            return null;
        }
        var queue = new Queue<XFat.EntryDiff>();
        foreach (var diff in diffs)
        {
            if (!TryGetStorePath(diff.remote, out var path)) return null;
            if (System.IO.File.Exists(path))
            {
                Log.Info("DownloadResourceList file have downloaded:" + path);
                continue;
            }
            queue.Enqueue(diff);
        }
        return queue;
    }

    // The entry's final path, its folder made; a store that cannot hold it ends the run, since retrying cannot mend that.
    private static bool TryGetStorePath(XFat.Entry entry, out string path)
    {
        try
        {
            path = _GetResPersistentPath(entry);
            return true;
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            FailRun($"UpdateResource: {entry.name} cannot be stored. {e.Message}");
            RemoveFileInPlaceOfFolder(entry);
            path = "";
            return false;
        }
    }

    // A plain file where the store keeps a folder (a damaged or hand-edited data folder) would
    // fail every later run the same way; it holds nothing the store names, so it goes, and the
    // next run stores the entry.
    private static void RemoveFileInPlaceOfFolder(XFat.Entry entry)
    {
        string root = Path.GetFullPath(Application.persistentDataPath);
        string? dir;
        try
        {
            dir = Path.GetDirectoryName(Path.GetFullPath(XFat.GetStoredFilePath(StoreFolderOf(entry), entry)));
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            return;
        }
        for (; dir != null && dir.Length > root.Length && dir.StartsWith(root, StringComparison.Ordinal); dir = Path.GetDirectoryName(dir))
        {
            if (!System.IO.File.Exists(dir)) continue;
            try
            {
                System.IO.File.Delete(dir);
                Log.Warning($"UpdateResource: {dir} is a file where the store keeps a folder; removed for the next run .");
            }
            catch (Exception e) when (IsStoreFailure(e))
            {
                Log.Error($"UpdateResource: {dir} is a file where the store keeps a folder and cannot be removed. {e.Message}");
            }
            return;
        }
    }

    // The manifest first (written through a temporary file), then the record that names it, then
    // the stale files: a crash or failure in between never leaves the record ahead of the content.
    private static void Commit(XFat.XFatInfo fatInfo)
    {
        var newVersion = newVersion_!;
        int runningSub = GameConfig.version.SubVersion;
        GameConfig.version.SubVersion = newVersion.SubVersion;
        bool recorded = false;
        try
        {
            XFat.Instance.RepleaceWith(fatInfo);
            if (!_SaveLocalVersion(newVersion.GetVersionCode())) throw new IOException("the version record could not be saved");
            recorded = true;
            XFat.Instance.ClearUnuseAsset();
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            // Nothing is recorded past the step that failed; the next run starts from there.
            // Until the record is saved the content in use is the old one, for a later run of this process too.
            if (!recorded) GameConfig.version.SubVersion = runningSub;
            // The table in memory goes back to what the store holds.
            if (XRes.InitializeOrRecover(true)) ForgetDownloadedContent();
            FailRun($"Updater: installing the manifest failed. {e.Message}");
        }
    }

    private static IEnumerator _DownloadResourceFile(Queue<XFat.EntryDiff> queue, WebDownloader downloader, string resourceRoot,
        Dictionary<XFat.EntryDiff, int> failures, UpdaterHander hander)
    {
        hander.initFileDownloadInfo();
        var diff = queue.Dequeue();
        var entry = diff.remote;
        if (!TryGetStorePath(entry, out var path))
        {
            complete_ = false;
            queue.Clear();
            yield break;
        }
        var tempPath = path + ".temp";
        uint size = entry.size;
        hander.CurrentDownloadResByte = size;

        var url = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}/{2}.{3}",
            resourceRoot, entry.type == XFat.EntryType.Pack ? XFat.bundleFolder : XFat.luaFolder, entry.name, entry.checksum);
        downloader.Downloader(url, tempPath);
        Log.Info($"UpdateResource: {entry.name} start download. size({size})");

        float p0 = hander.Progress;
        uint b0 = hander.DownloadedByte;
        while (downloader.Downloading)
        {
            hander.DownloadedByte = b0 + (uint)(size * 0.01 * downloader.Progress);
            hander.Progress = Fraction(hander);
            if (hander.Progress > p0)
            {
                if (Time.realtimeSinceStartup - hander.LastNodeTime > hander.TimeThreshold) SampleSpeed(hander);
                Report(UpdateStage.DownloadRes, hander.Progress, Invariant($"{hander.TotalMegabyte:0.00}M    {hander.DownloadSpeedFormat}"));
            }
            yield return null;
        }

        bool failed = false;
        if (downloader.ExceptionError != null) Log.Info($"Error Message = {downloader.ExceptionError.Message}");
        if (!downloader.Finish)
        {
            Log.Info($"UpdateResource: {entry.name} download failed, reason : {downloader.ExceptionError?.Message} .");
            failed = true;
        }
        else if (entry.compressionType != XFat.CompressionType.None)
        {
            Log.Error($"UpdateResource: {entry.name} compressionType error .");
            failed = true;
        }
        else
        {
            failed = !InstallVerified(entry, tempPath, path);
        }
        if (failed)
        {
            TryDelete(tempPath);
            complete_ = false;
        }
        hander.DownloadedByte = failed ? b0 : b0 + size;
        hander.Progress = Fraction(hander);
        Report(UpdateStage.DownloadRes, hander.Progress, Invariant($"{hander.TotalMegabyte:0.00}M    {hander.DownloadSpeedFormat} "));

        if (complete_) yield break;
        if (!failures.TryGetValue(diff, out int count))
        {
            failures[diff] = 1;
            queue.Enqueue(diff);
            complete_ = true;
            yield break;
        }
        bool atThreshold = failures.Values.Any(c => c >= MAX_RETRY_ENTRY_COUNT);
        failures[diff] = count + 1;
        if (!atThreshold)
        {
            queue.Enqueue(diff);
            complete_ = true;
            yield break;
        }

        hander.LastInfo = entry.name;
        int answer = 0;
        yield return hander.handleComfirm(UpdaterHander.ComfirmState.RETRY_DOWNLOAD_FILE, () => answer = 1, () => answer = 2);
        while (answer == 0) yield return null;
        if (answer == 1)
        {
            queue.Enqueue(diff);
            complete_ = true;
            foreach (var key in failures.Keys.ToList()) failures[key] = 1;
        }
        else
        {
            complete_ = false;
            queue.Clear();
        }
    }

    private static bool InstallVerified(XFat.Entry entry, string tempPath, string path)
    {
        uint local;
        try
        {
            local = GUtility.ComputeFileChecksum(tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"UpdateResource: {entry.name} download failed, reason : {e.Message} .");
            return false;
        }
        Log.Info($"local checksum = {local}");
        Log.Info($"local remote checksum = {entry.checksum}");
        if (local != entry.checksum)
        {
            Log.Info($"UpdateResource: {entry.name} checksum error {entry.checksum} : {local} .");
            return false;
        }
        try
        {
            // The rename replaces an existing final file in one step.
            System.IO.File.Move(tempPath, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"UpdateResource: {entry.name} move into place failed, reason : {e.Message} .");
            return false;
        }
        Log.Info($"UpdateResource: {entry.name} download done.");
        return true;
    }

    private static float Fraction(UpdaterHander hander) => hander.TotalByte == 0 ? 0 : (float)hander.DownloadedByte / hander.TotalByte;

    internal static void SampleSpeed(UpdaterHander hander)
    {
        float now = Time.realtimeSinceStartup;
        float done = hander.TotalMegabyte * hander.Progress;
        float speed = (done - hander.LastNodeProcess) / (now - hander.LastNodeTime);
        float avg = _CalDownloadAverage(hander.AverageCount, UpdaterHander.MAX_AVERAGE_COUNT, hander.AverageList, speed);
        hander.LastNodeProcess = done;
        hander.LastNodeTime = now;
        hander.DownloadSpeedFormat = avg < 1 ? Invariant($"{avg * 1000:0.0}KB/S") : Invariant($"{avg:0.0}MB/S");
        hander.AverageCount += 1;
    }
}
