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
        var folder = entry.type switch
        {
            XFat.EntryType.File => XFat.FileDataPath,
            XFat.EntryType.Pack => XFat.PackDataPath,
            _ => Application.persistentDataPath,
        };
        var path = XFat.GetStoredFilePath(folder, entry);
        // Entry names may hold "/": the file then lies in a sub-folder.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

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
        var queue = new Queue<XFat.EntryDiff>();
        foreach (var diff in XFat.Instance.GenerateFatDiff(fatInfo))
        {
            // A scene lives in a pack.
            if (diff.type != XFat.EntryType.Pack && diff.type != XFat.EntryType.File) continue;
            var path = _GetResPersistentPath(diff.remote);
            if (System.IO.File.Exists(path))
            {
                Log.Info("DownloadResourceList file have downloaded:" + path);
                continue;
            }
            queue.Enqueue(diff);
        }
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

        if (complete_)
        {
            Log.Info("download complete");
            var newVersion = newVersion_!;
            int runningSub = GameConfig.version.SubVersion;
            GameConfig.version.SubVersion = newVersion.SubVersion;
            // The manifest first (written through a temporary file), then the record that names
            // it, then the stale files: a crash in between never leaves the record ahead of the content.
            try
            {
                XFat.Instance.RepleaceWith(fatInfo);
                _SaveLocalVersion(newVersion.GetVersionCode());
                XFat.Instance.ClearUnuseAsset();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Nothing is recorded past the step that failed; the next run starts from there.
                Log.Error($"Updater: installing the manifest failed. {e.Message}");
                // The content in use is still the old one: a later run in this process must not take it for the new.
                GameConfig.version.SubVersion = runningSub;
                has_error_ = true;
            }
        }
        else
        {
            Log.Info("download failed");
            has_error_ = true;
        }
    }

    private static IEnumerator _DownloadResourceFile(Queue<XFat.EntryDiff> queue, WebDownloader downloader, string resourceRoot,
        Dictionary<XFat.EntryDiff, int> failures, UpdaterHander hander)
    {
        hander.initFileDownloadInfo();
        var diff = queue.Dequeue();
        var entry = diff.remote;
        var path = _GetResPersistentPath(entry);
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
        else if (entry.compressionType == XFat.CompressionType.Zip)
        {
            // Installing it unchecked would let the manifest be committed without its file: the attempt fails.
            Log.Error("not support zip file");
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
        // The rename replaces an existing final file in one step.
        System.IO.File.Move(tempPath, path, overwrite: true);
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
