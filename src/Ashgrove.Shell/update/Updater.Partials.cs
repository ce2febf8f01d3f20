using Ashgrove.Engine;
using Ashgrove.Engine.Networking;
using Ashgrove.Shell.Resource;

namespace Ashgrove.Shell.Update;

public static partial class Updater
{
    // Room kept beyond the files' own bytes: the new manifest is written beside the old one, the
    // preferences and the log grow, and every file rounds up to whole blocks.
    private const long DiskMarginBytes = 1 << 20;
    private const long BlockBytes = 4096;
    private const long ManifestBytesPerEntry = 256;

    // The transfers of the list under way; a new list starts after the last transfer of a stopped one has closed its file.
    private static DownloadPipeline? pipeline_;

    /// <summary>
    /// Whether the data folder's file system has room for what is still to fetch. When it has
    /// not, DiskFull is reported with the megabytes needed and nothing is fetched.
    /// </summary>
    private static bool DiskHolds(List<(XFat.EntryDiff Diff, string Path)> queue, XFat.XFatInfo fatInfo, HashSet<string>? partials)
    {
        long need = DiskMarginBytes + queue.Count * BlockBytes;
        foreach (var (diff, path) in queue)
        {
            need += diff.remote.size;
            if (partials == null || partials.Contains(path + FileAttempt.PartialSuffix)) need -= PartialBytes(path, diff.remote.size);
        }
        foreach (var e in fatInfo.packs.Cast<XFat.Entry>().Concat(fatInfo.files).Concat(fatInfo.scenes))
            need += 2 * (ManifestBytesPerEntry + e.name.Length);
        if (FreeBytes(Application.persistentDataPath) is not long free || need <= free) return true;
        Log.Warning(Invariant($"DownloadResourceList: not enough disk space, need {need / Megabyte:0.00}M, free {free / Megabyte:0.00}M"));
        Report(UpdateStage.DiskFull, 0, Invariant($"{need / Megabyte:0.00}M"));
        return false;
    }

    // The bytes of a partial file that its next attempt will keep: only one with its validator counts.
    private static long PartialBytes(string path, uint size)
    {
        try
        {
            var partial = new FileInfo(path + FileAttempt.PartialSuffix);
            if (!partial.Exists || partial.Length > size || ResumeValidator.Read(path + FileAttempt.ValidatorSuffix) == null) return 0;
            return partial.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Free bytes of the file system that holds the folder; null when that cannot be told.</summary>
    internal static long? FreeBytes(string folder)
    {
        try
        {
            var full = Path.GetFullPath(folder);
            // Elsewhere a drive is named by its root; here any path names the file system it lies on.
            var drive = new DriveInfo(OperatingSystem.IsWindows() ? Path.GetPathRoot(full)! : full);
            return drive.AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"DownloadResourceList: the free space of {folder} is unknown. {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The partial files and validators in the two store folders, found in one walk rather than one
    /// look per entry; null when a folder cannot be listed (then every entry is looked at).
    /// </summary>
    private static HashSet<string>? FindPartials()
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in new[] { XFat.FileDataPath, XFat.PackDataPath })
        {
            try
            {
                if (!Directory.Exists(folder)) continue;
                foreach (var path in Directory.EnumerateFiles(folder, "*" + FileAttempt.PartialSuffix + "*", SearchOption.AllDirectories)) found.Add(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"DownloadResourceList: {folder} cannot be listed. {e.Message}");
                return null;
            }
        }
        return found;
    }

    // Once a list is committed every file it names is in place, so any partial left is of an entry
    // that is no longer wanted.
    private static void ClearPartials()
    {
        foreach (var folder in new[] { XFat.FileDataPath, XFat.PackDataPath })
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var path in Directory.EnumerateFiles(folder, "*" + FileAttempt.PartialSuffix + "*", SearchOption.AllDirectories).ToList())
            {
                if (!path.EndsWith(FileAttempt.PartialSuffix, StringComparison.Ordinal) && !path.EndsWith(FileAttempt.ValidatorSuffix, StringComparison.Ordinal)) continue;
                Log.Info("delete partial:" + Path.GetRelativePath(folder, path));
                TryDelete(path);
            }
        }
    }

    private static void StopTransfers()
    {
        gatewayChain_?.Cancel();
        manifestFetch_?.Cancel();
        pipeline_?.Cancel();
    }
}
