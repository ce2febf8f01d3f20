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
            foreach (var (d, _) in queue) total += d.remote.size;
            hander.TotalByte = total;
            hander.TotalMegabyte = total / Megabyte;
            var partials = FindPartials();
            if (!DiskHolds(queue, fatInfo, partials))
            {
                has_error_ = true;
                yield break;
            }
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
            // Transfers run ahead on the transport's threads; the files they finished are reported
            // here in order, as many in one frame as have finished.
            var pipeline = new DownloadPipeline(queue, resourceRoot, RunReleaseList, TimeSpan.FromSeconds(TransferIdleTimeoutSeconds), pipeline_?.Completion, partials);
            pipeline_ = pipeline;
            pipeline.Start();
            while (!pipeline.Ended)
            {
                if (pipeline.TryNext(out var attempt)) yield return _DownloadResourceFile(attempt, hander);
                else yield return null;
            }
            if (ReferenceEquals(pipeline_, pipeline)) pipeline_ = null;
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
    private static List<(XFat.EntryDiff Diff, string Path)>? TryMakeQueue(XFat.XFatInfo fatInfo)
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
        var queue = new List<(XFat.EntryDiff, string)>();
        foreach (var diff in diffs)
        {
            if (!TryGetStorePath(diff.remote, out var path)) return null;
            if (System.IO.File.Exists(path))
            {
                Log.Info("DownloadResourceList file have downloaded:" + path);
                continue;
            }
            queue.Add((diff, path));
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
            ClearPartials();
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

    // The main thread's side of one attempt: the reports while it runs and after it, its log
    // lines, and the player's answer when the retry rules ask.
    private static IEnumerator _DownloadResourceFile(FileAttempt attempt, UpdaterHander hander)
    {
        hander.initFileDownloadInfo();
        var entry = attempt.Entry;
        uint size = entry.size;
        hander.CurrentDownloadResByte = size;
        Log.Info($"UpdateResource: {entry.name} start download. size({size})");

        float p0 = hander.Progress;
        uint b0 = hander.DownloadedByte;
        while (!attempt.IsDone)
        {
            hander.DownloadedByte = b0 + (uint)(size * 0.01 * attempt.Percent);
            hander.Progress = Fraction(hander);
            if (hander.Progress > p0)
            {
                if (Time.realtimeSinceStartup - hander.LastNodeTime > hander.TimeThreshold) SampleSpeed(hander);
                Report(UpdateStage.DownloadRes, hander.Progress, Invariant($"{hander.TotalMegabyte:0.00}M    {hander.DownloadSpeedFormat}"));
            }
            yield return null;
        }

        bool failed = LogOutcome(attempt);
        if (failed) complete_ = false;
        hander.DownloadedByte = failed ? b0 : b0 + size;
        hander.Progress = Fraction(hander);
        Report(UpdateStage.DownloadRes, hander.Progress, Invariant($"{hander.TotalMegabyte:0.00}M    {hander.DownloadSpeedFormat} "));

        switch (attempt.Decision)
        {
            case FileAttempt.Retry.Requeued:
                complete_ = true;
                break;
            case FileAttempt.Retry.Ask:
                hander.SetFailingEntry(entry, attempt.QueuedAfter);
                int answer = 0;
                yield return hander.handleComfirm(UpdaterHander.ComfirmState.RETRY_DOWNLOAD_FILE, () => answer = 1, () => answer = 2);
                while (answer == 0) yield return null;
                // Yes: the entry goes to the back and every count starts again at 1; no: the queue is dropped.
                complete_ = answer == 1;
                attempt.Answer.TrySetResult(answer == 1);
                break;
        }
    }

    /// <returns>true when the attempt failed</returns>
    private static bool LogOutcome(FileAttempt attempt)
    {
        var entry = attempt.Entry;
        if (attempt.ResumedFrom > 0) Log.Info($"UpdateResource: {entry.name} resumed after {attempt.ResumedFrom} bytes .");
        var error = attempt.Error;
        switch (attempt.Outcome)
        {
            case FileAttempt.Result.TransferFailed:
                if (error != null) Log.Info($"Error Message = {error.Message}");
                Log.Info($"UpdateResource: {entry.name} download failed, reason : {error?.Message} .");
                return true;
            case FileAttempt.Result.CompressionError:
                Log.Error($"UpdateResource: {entry.name} compressionType error .");
                return true;
        }
        Log.Info($"local checksum = {attempt.LocalChecksum}");
        Log.Info($"local remote checksum = {entry.checksum}");
        switch (attempt.Outcome)
        {
            case FileAttempt.Result.ChecksumError:
                Log.Info($"UpdateResource: {entry.name} checksum error {entry.checksum} : {attempt.LocalChecksum} .");
                return true;
            case FileAttempt.Result.Sha256Error:
                Log.Info($"UpdateResource: {entry.name} SHA-256 error {attempt.Sha256.Listed} : {attempt.Sha256.Local} .");
                return true;
            case FileAttempt.Result.MoveFailed:
                Log.Error($"UpdateResource: {entry.name} move into place failed, reason : {error?.Message} .");
                return true;
        }
        Log.Info($"UpdateResource: {entry.name} download done.");
        return false;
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
