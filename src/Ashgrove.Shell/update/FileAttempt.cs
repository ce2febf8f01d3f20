using Ashgrove.Shell.Resource;

namespace Ashgrove.Shell.Update;

/// <summary>
/// One attempt at one entry's file, written by the download pipeline on the transport's thread
/// and replayed by the main thread, which logs and reports it in order. Everything but the
/// percent is written before <see cref="IsDone"/> turns true and read only after.
/// </summary>
internal sealed class FileAttempt
{
    /// <summary>Where the partial file's validator is kept, beside the partial.</summary>
    public const string ValidatorSuffix = ".temp.validator";

    public const string PartialSuffix = ".temp";

    private int percent_;
    private int done_;

    public FileAttempt(XFat.EntryDiff diff, string url, string path)
    {
        Diff = diff;
        Url = url;
        Path = path;
    }

    public enum Result
    {
        Installed,
        TransferFailed,
        CompressionError,
        ChecksumError,
        Sha256Error,
        MoveFailed,
    }

    /// <summary>What the retry rules made of a failed attempt.</summary>
    public enum Retry
    {
        /// <summary>The attempt succeeded.</summary>
        None,
        /// <summary>Back at the end of the queue.</summary>
        Requeued,
        /// <summary>The player is asked; the pipeline waits for <see cref="Answer"/>.</summary>
        Ask,
    }

    public XFat.EntryDiff Diff { get; }

    /// <summary>What was still queued besides this entry when the player is asked; set before the attempt is done.</summary>
    public IReadOnlyList<XFat.EntryDiff> QueuedAfter { get; internal set; } = [];

    public XFat.Entry Entry => Diff.remote;

    public string Url { get; }

    public string Path { get; }

    public string TempPath => Path + PartialSuffix;

    public string ValidatorPath => Path + ValidatorSuffix;

    /// <summary>Percent of the file present, 0 to 100; the bytes kept from an earlier attempt count.</summary>
    public int Percent
    {
        get => Volatile.Read(ref percent_);
        set => Volatile.Write(ref percent_, value);
    }

    public bool IsDone => Volatile.Read(ref done_) != 0;

    public Result Outcome { get; set; }

    public Retry Decision { get; set; }

    public Exception? Error { get; set; }

    /// <summary>Bytes of an earlier partial file the transfer continued from; 0 when it started from zero.</summary>
    public long ResumedFrom { get; set; }

    public uint LocalChecksum { get; set; }

    /// <summary>The received file's SHA-256 and what the release list holds for it ("unlisted" when nothing), as hex.</summary>
    public (string Listed, string Local) Sha256 { get; set; }

    /// <summary>Yes (true) or no from the player; completed by the main thread.</summary>
    public TaskCompletionSource<bool> Answer { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void MarkDone() => Volatile.Write(ref done_, 1);
}
