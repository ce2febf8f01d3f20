using System.Collections.Concurrent;
using System.Globalization;
using Ashgrove.Engine.Networking;
using Ashgrove.Shell.Resource;

namespace Ashgrove.Shell.Update;

/// <summary>
/// Downloads a list's files one after another on the transport's threads, so that the next file
/// starts as soon as the last one is verified and in place, whatever the frame rate. Each file is
/// summed while it is received, continued from a partial left by an earlier attempt when the
/// server still has the same bytes, checked and moved into place; the retry rules are applied
/// here, in the queue's order. Every attempt is published for the main thread, which logs and
/// reports it; when the rules ask the player, the pipeline waits for the answer.
/// </summary>
internal sealed class DownloadPipeline
{
    private readonly Queue<(XFat.EntryDiff Diff, string Path)> queue_;
    private readonly Dictionary<XFat.EntryDiff, int> failures_ = new();
    private readonly ConcurrentQueue<FileAttempt> started_ = new();
    private readonly HttpFileDownloader client_;
    private readonly string resourceRoot_;
    private readonly ReleaseList? releaseList_;
    private readonly Task? previous_;
    private readonly IReadOnlySet<string>? partials_;
    // Folders known to exist: a file system call saved per file of a long list.
    private readonly HashSet<string> folders_ = new(StringComparer.Ordinal);
    private volatile bool cancelled_;
    // Validators of installed files are deleted behind the transfers rather than before the next one.
    private Task cleanup_ = Task.CompletedTask;
    private volatile FileAttempt? current_;
    private int ended_;
    // Set with the last attempt's outcome, so the main thread goes on in the frame it replays it.
    private int last_;

    /// <param name="previous">the pipeline of a stopped run, whose last transfer may still be closing its file</param>
    /// <param name="partials">the partial files in the store when the list was made; null: look for each file's</param>
    public DownloadPipeline(IEnumerable<(XFat.EntryDiff Diff, string Path)> entries, string resourceRoot, ReleaseList? releaseList,
        TimeSpan idleTimeout, Task? previous, IReadOnlySet<string>? partials = null)
    {
        partials_ = partials;
        queue_ = new Queue<(XFat.EntryDiff, string)>(entries);
        resourceRoot_ = resourceRoot;
        releaseList_ = releaseList;
        previous_ = previous;
        client_ = WebDownloader.NewClient(idleTimeout);
        client_.DownloadProgressChanged += (_, e) =>
        {
            if (current_ is { } a) a.Percent = e.ProgressPercentage;
        };
    }

    /// <summary>Ends when the pipeline has stopped and its last transfer has closed its file.</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    /// <summary>True once no attempt is left to come and every one has been taken.</summary>
    public bool Ended => (Volatile.Read(ref last_) != 0 || Volatile.Read(ref ended_) != 0) && started_.IsEmpty;

    public void Start() => Completion = Task.Run(RunAsync);

    /// <summary>The next attempt, in order, once its transfer has started.</summary>
    public bool TryNext(out FileAttempt attempt) => started_.TryDequeue(out attempt!);

    /// <summary>Stops after the transfer under way, which is cut off and keeps its partial file for a later attempt.</summary>
    public void Cancel()
    {
        cancelled_ = true;
        client_.CancelAsync();
        current_?.Answer.TrySetResult(false);
    }

    private async Task RunAsync()
    {
        try
        {
            if (previous_ != null) await previous_.ConfigureAwait(false);
            while (!cancelled_ && queue_.TryDequeue(out var item))
            {
                var attempt = new FileAttempt(item.Diff, Url(item.Diff.remote), item.Path);
                current_ = attempt;
                started_.Enqueue(attempt);
                try
                {
                    await Fetch(attempt).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    // Whatever went wrong, the attempt ends as failed, so the main thread never waits on it forever.
                    Fail(attempt, FileAttempt.Result.TransferFailed, e);
                }
                if (cancelled_) break;
                Decide(attempt, item);
                // Every file is in place or the list is given up: what is left behind (validators,
                // the client) is nothing the commit reads.
                if (attempt.Decision != FileAttempt.Retry.Ask && queue_.Count == 0) Volatile.Write(ref last_, 1);
                attempt.MarkDone();
                if (attempt.Decision != FileAttempt.Retry.Ask) continue;
                bool retry = await attempt.Answer.Task.ConfigureAwait(false);
                if (cancelled_) break;
                if (retry)
                {
                    queue_.Enqueue(item);
                    foreach (var key in failures_.Keys.ToList()) failures_[key] = 1;
                }
                else
                {
                    queue_.Clear();
                }
            }
        }
        finally
        {
            await cleanup_.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            current_ = null;
            client_.Dispose();
            Volatile.Write(ref ended_, 1);
        }
    }

    private string Url(XFat.Entry entry) => string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}.{3}",
        resourceRoot_, entry.type == XFat.EntryType.Pack ? XFat.bundleFolder : XFat.luaFolder, entry.name, entry.checksum);

    // The retry rules: a first failure goes to the back; later ones too until some entry has failed
    // MAX_RETRY_ENTRY_COUNT times, and then the player is asked.
    private void Decide(FileAttempt attempt, (XFat.EntryDiff Diff, string Path) item)
    {
        if (attempt.Outcome == FileAttempt.Result.Installed)
        {
            attempt.Decision = FileAttempt.Retry.None;
            return;
        }
        if (!failures_.TryGetValue(item.Diff, out int count))
        {
            failures_[item.Diff] = 1;
            queue_.Enqueue(item);
            attempt.Decision = FileAttempt.Retry.Requeued;
            return;
        }
        bool atThreshold = failures_.Values.Any(c => c >= Updater.MAX_RETRY_ENTRY_COUNT);
        failures_[item.Diff] = count + 1;
        if (atThreshold)
        {
            attempt.QueuedAfter = queue_.Select(i => i.Diff).ToArray();
            attempt.Decision = FileAttempt.Retry.Ask;
            return;
        }
        queue_.Enqueue(item);
        attempt.Decision = FileAttempt.Retry.Requeued;
    }

    private async Task Fetch(FileAttempt attempt)
    {
        var entry = attempt.Entry;
        using var digest = new FileDigest(releaseList_ != null);
        DownloadFileCompletedEventArgs done;
        try
        {
            // Entry names may hold "/": the file then lies in a sub-folder, which may have gone since the list was made.
            var folder = System.IO.Path.GetDirectoryName(attempt.Path)!;
            if (folders_.Add(folder)) Directory.CreateDirectory(folder);
            done = await client_.DownloadAsync(attempt.Url, attempt.TempPath,
                new DownloadFileOptions
                {
                    ValidatorPath = attempt.ValidatorPath,
                    // A file tried before in this list may have left a partial since the store was listed.
                    MayHavePartial = partials_ == null || partials_.Contains(attempt.TempPath) || failures_.ContainsKey(attempt.Diff),
                    Digest = digest,
                }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Fail(attempt, FileAttempt.Result.TransferFailed, e);
            return;
        }
        if (done.Cancelled) return;
        attempt.ResumedFrom = done.ResumedFrom;
        if (done.Error != null)
        {
            Fail(attempt, FileAttempt.Result.TransferFailed, done.Error);
            // A partial the server gave no validator for cannot be continued.
            if (!done.ValidatorKept) DeletePartial(attempt);
            // The folder may have gone under the transfer: it is made again for the next attempt.
            if (done.Error is DirectoryNotFoundException) folders_.Clear();
            return;
        }
        if (entry.compressionType != XFat.CompressionType.None)
        {
            Fail(attempt, FileAttempt.Result.CompressionError, null);
            DeletePartial(attempt);
            return;
        }
        attempt.LocalChecksum = digest.Crc;
        if (attempt.LocalChecksum != entry.checksum)
        {
            Fail(attempt, FileAttempt.Result.ChecksumError, null);
            DeletePartial(attempt);
            return;
        }
        if (releaseList_ != null && digest.Sha256 is { } sha256)
        {
            var path = ReleaseList.PathOf(entry);
            if (!releaseList_.Vouches(path, sha256))
            {
                attempt.Sha256 = (releaseList_.TryGetDigest(path, out var listed) ? Convert.ToHexStringLower(listed) : "unlisted", Convert.ToHexStringLower(sha256));
                Fail(attempt, FileAttempt.Result.Sha256Error, null);
                DeletePartial(attempt);
                return;
            }
        }
        try
        {
            // The rename replaces an existing final file in one step.
            File.Move(attempt.TempPath, attempt.Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(attempt, FileAttempt.Result.MoveFailed, e);
            return;
        }
        if (done.ValidatorKept)
        {
            var validator = attempt.ValidatorPath;
            cleanup_ = cleanup_.ContinueWith(_ => TryDelete(validator), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
        attempt.Outcome = FileAttempt.Result.Installed;
    }

    private static void Fail(FileAttempt attempt, FileAttempt.Result result, Exception? error)
    {
        attempt.Outcome = result;
        attempt.Error = error;
    }

    // A partial whose bytes are wrong is no start for the next attempt.
    private static void DeletePartial(FileAttempt attempt)
    {
        TryDelete(attempt.ValidatorPath);
        TryDelete(attempt.TempPath);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next attempt, which starts the file from zero or deletes it again.
        }
    }
}
