using Ashgrove.Engine;
using Ashgrove.Engine.Networking;

namespace Ashgrove.Shell.Update;

public static partial class Updater
{
    // The fetches of the run under way; a new run's start after the last one has let go of its files.
    private static ManifestFetch? manifestFetch_;

    private static ManifestFetch NewManifestFetch(string manifestUrl, bool signed, double idleSeconds, Task? previous) =>
        NewManifestFetch(Application.persistentDataPath, manifestUrl, signed, idleSeconds, previous);

    private static ManifestFetch NewManifestFetch(string folder, string manifestUrl, bool signed, double idleSeconds, Task? previous) =>
        new(folder, GUtility.NoCacheUrl(manifestUrl),
            signed ? (GUtility.NoCacheUrl(manifestUrl + ReleaseList.Suffix), GUtility.NoCacheUrl(manifestUrl + ReleaseList.SignatureSuffix)) : null,
            idleSeconds, previous);

    // What a stopped run may still be fetching into the download files.
    private static Task PreviousFetches() =>
        Task.WhenAll(manifestFetch_?.Completion ?? Task.CompletedTask, gatewayChain_?.Completion ?? Task.CompletedTask);

    /// <summary>
    /// The manifest and, for a signed release, its list and signature, fetched one after another
    /// on the transport's threads over one client: the next starts as soon as the one before has
    /// arrived rather than a frame later. The list is asked for only when the manifest arrived with
    /// bytes, the signature only when the list arrived, as the main thread would ask for them.
    /// Each result is written before its flag, which the main thread polls.
    /// </summary>
    private sealed class ManifestFetch
    {
        private readonly string manifestUrl_;
        private readonly string folder_;
        private readonly string manifestPath_;
        private readonly string listPath_;
        private readonly string signaturePath_;
        private readonly (string List, string Signature)? releaseUrls_;
        private readonly Task? previous_;
        private readonly HttpFileDownloader client_;
        private volatile bool cancelled_;
        private volatile bool manifestDone_;
        private volatile bool done_;
        private int percent_;

        /// <param name="releaseUrls">the list's and the signature's URLs when the release must be signed; null otherwise</param>
        /// <param name="previous">the fetches of a stopped run, which may still hold the download files</param>
        /// <param name="folder">the data folder, where the download files are written</param>
        /// <param name="idleSeconds">how long a fetch may go without a byte</param>
        public ManifestFetch(string folder, string manifestUrl, (string List, string Signature)? releaseUrls, double idleSeconds, Task? previous)
        {
            folder_ = folder;
            manifestPath_ = Path.Combine(folder, ManifestDownloadName);
            listPath_ = manifestPath_ + ReleaseList.Suffix;
            signaturePath_ = manifestPath_ + ReleaseList.SignatureSuffix;
            manifestUrl_ = manifestUrl;
            releaseUrls_ = releaseUrls;
            previous_ = previous;
            client_ = WebDownloader.NewClient(TimeSpan.FromSeconds(idleSeconds));
            client_.DownloadProgressChanged += (_, e) => Volatile.Write(ref percent_, e.ProgressPercentage);
        }

        public Fetched Manifest { get; } = new();

        public Fetched List { get; } = new();

        public Fetched Signature { get; } = new();

        /// <summary>Ends when every fetch has ended and its download file is gone.</summary>
        public Task Completion { get; private set; } = Task.CompletedTask;

        /// <summary>Fraction of the manifest received, 0 to 1.</summary>
        public float ManifestFraction => Volatile.Read(ref percent_) / 100f;

        public bool ManifestDone => manifestDone_;

        /// <summary>True once nothing more is fetched; the results asked for are written.</summary>
        public bool Done => done_;

        public void Start() => Completion = Task.Run(RunAsync);

        /// <summary>Stops the fetch under way; nothing after it is asked for.</summary>
        public void Cancel()
        {
            cancelled_ = true;
            client_.CancelAsync();
        }

        private async Task RunAsync()
        {
            try
            {
                if (previous_ != null) await previous_.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                await FetchAsync(manifestUrl_, manifestPath_, Manifest).ConfigureAwait(false);
                manifestDone_ = true;
                if (releaseUrls_ is not { } urls || Manifest.Bytes == null || DecodeText(Manifest.Bytes).Length == 0) return;
                await FetchAsync(urls.List, listPath_, List).ConfigureAwait(false);
                if (List.Error != null) return;
                await FetchAsync(urls.Signature, signaturePath_, Signature).ConfigureAwait(false);
            }
            finally
            {
                client_.Dispose();
                manifestDone_ = true;
                done_ = true;
            }
        }

        // Received through the file transport so that a stalled answer ends by its idle time-out;
        // then read back and deleted.
        private async Task FetchAsync(string url, string path, Fetched into)
        {
            if (cancelled_)
            {
                into.Error = new OperationCanceledException("the download was cancelled");
                return;
            }
            Volatile.Write(ref percent_, 0);
            try
            {
                Directory.CreateDirectory(folder_);
                var done = await client_.DownloadAsync(url, path, null).ConfigureAwait(false);
                into.Error = done.Error ?? (done.Cancelled ? new OperationCanceledException("the download was cancelled") : null);
                if (into.Error == null) into.Bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or ObjectDisposedException)
            {
                into.Error = e;
            }
            TryDelete(path);
        }
    }
}
