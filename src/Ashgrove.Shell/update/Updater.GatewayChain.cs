using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ashgrove.Engine;
using Ashgrove.Engine.Networking;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Update;

public static partial class Updater
{
    // The requests of the run under way, made ahead on the transport's threads.
    private static GatewayChain? gatewayChain_;

    /// <summary>
    /// The gateway request, then the version request, then the manifest fetch (with the list and
    /// signature of a signed release), each started on the transport's threads as soon as the
    /// answer before allows it, rather than a frame later: it is made only when the main thread,
    /// reading the same answers, would make it. The main thread still reads, logs and reports every
    /// answer itself and in order, and takes a request made ahead only when it is the one it would
    /// make then (the scripts may change the time-out, the version or what the manifest's URL is
    /// made of when told of an answer); otherwise it asks again. Each answer is written before its
    /// flag, and whether the next request is made is settled before it, so the main thread never
    /// looks at a decision still being made. A run stopped before its manifest step, or that does
    /// not reach it, cancels the manifest fetched ahead; nothing of it is kept.
    /// </summary>
    private sealed class GatewayChain
    {
        private readonly HttpFileDownloader client_ = WebDownloader.NewClient(Timeout.InfiniteTimeSpan);
        private readonly string gatewayUrl_;
        private readonly string versionUrl_;
        private readonly int timeout_;
        private readonly string version_;
        private readonly Task previous_;
        private volatile bool cancelled_;
        // The run asks for other requests than those made ahead: nothing more is made ahead.
        private volatile bool dropped_;
        private volatile Answer? versionAnswer_;
        private volatile HttpFileDownloader? extra_;
        // What the manifest fetched ahead is made of, read on the main thread when the chain starts.
        private readonly int versionMain_;
        private readonly int versionSub_;
        private readonly bool signed_;
        private readonly double idleSeconds_;
        private readonly string folder_;
        private readonly string innerRoot_;
        private readonly string? platformFolder_;
        private readonly object aheadGate_ = new();
        private ManifestAhead? manifestAhead_;
        private bool manifestTaken_;

        // The manifest fetch started when the version answer came, and what it asked for.
        private sealed record ManifestAhead(string Url, bool Signed, double IdleSeconds, ManifestFetch Fetch);

        /// <param name="previous">what a stopped run may still be fetching into the download files</param>
        public GatewayChain(string gatewayUrl, Task previous)
        {
            gatewayUrl_ = gatewayUrl;
            previous_ = previous;
            timeout_ = httpTimeout;
            version_ = GameConfig.version.GetVersion();
            versionUrl_ = GameConfig.MakeVersionRequestUrl(GameConfig.VersionRequestForce);
            versionMain_ = GameConfig.version.MainVersion;
            versionSub_ = GameConfig.version.SubVersion;
            signed_ = ReleaseKey != null;
            idleSeconds_ = TransferIdleTimeoutSeconds;
            folder_ = Application.persistentDataPath;
            innerRoot_ = GameConfig.InnerResRootUrl;
            platformFolder_ = XFat.GetPlatformFolder();
        }

        /// <summary>One request's answer: the text, or the failure's description.</summary>
        public sealed class Answer
        {
            private volatile bool done_;

            public Answer(string url) => Url = url;

            public string Url { get; }

            public string? Error { get; private set; }

            public string Text { get; private set; } = "";

            public bool Done => done_;

            public void Set(string? error, byte[] body)
            {
                Error = error;
                Text = error == null ? DecodeText(body) : "";
                done_ = true;
            }
        }

        public Answer Gateway { get; private set; } = null!;

        /// <summary>The version request made ahead, settled once <see cref="Gateway"/> is done; null when none was made.</summary>
        public Answer? Version => versionAnswer_;

        /// <summary>Ends when nothing is fetched any more.</summary>
        public Task Completion { get; private set; } = Task.CompletedTask;

        public void Start()
        {
            Gateway = new Answer(gatewayUrl_);
            Completion = Task.Run(RunAsync);
        }

        public void Cancel()
        {
            cancelled_ = true;
            client_.CancelAsync();
            extra_?.CancelAsync();
            lock (aheadGate_) manifestAhead_?.Fetch.Cancel();
        }

        /// <summary>
        /// The manifest fetch started ahead, when it asks for what the main thread would ask for
        /// now; null otherwise, and then it is cancelled. Taken once.
        /// </summary>
        public ManifestFetch? TakeManifest(string manifestUrl, bool signed, double idleSeconds)
        {
            lock (aheadGate_)
            {
                if (manifestAhead_ is { } ahead && !manifestTaken_ && !dropped_ && !cancelled_
                    && ahead.Url == manifestUrl && ahead.Signed == signed && ahead.IdleSeconds.Equals(idleSeconds))
                {
                    manifestTaken_ = true;
                    return ahead.Fetch;
                }
            }
            DropManifest();
            return null;
        }

        /// <summary>The run will not take a manifest fetched ahead: one under way is cancelled, none is started.</summary>
        public void DropManifest()
        {
            lock (aheadGate_)
            {
                dropped_ = true;
                if (!manifestTaken_) manifestAhead_?.Fetch.Cancel();
            }
        }

        /// <summary>The version request made ahead, when it is the one the main thread would make now; null otherwise.</summary>
        public Answer? TakeVersion()
        {
            var answer = versionAnswer_;
            if (answer == null) return null;
            if (timeout_ == httpTimeout && version_ == GameConfig.version.GetVersion()) return answer;
            // Not the request the run makes now: nothing made ahead of it is wanted either.
            DropManifest();
            client_.CancelAsync();
            return null;
        }

        /// <summary>A version request the main thread makes itself, after anything made ahead has ended.</summary>
        public Answer Request(string url)
        {
            var answer = new Answer(url);
            int timeout = httpTimeout;
            var before = Completion;
            Completion = Task.Run(async () =>
            {
                await before.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                await Fetch(answer, timeout).ConfigureAwait(false);
            });
            return answer;
        }

        private async Task RunAsync()
        {
            try
            {
                await previous_.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                var gateway = Gateway;
                var (_, error, body) = await Get(client_, gateway.Url, timeout_).ConfigureAwait(false);
                // The next request is under way before the main thread hears of this answer.
                Answer? version = null;
                var parameters = error == null ? GatewayParams(DecodeText(body)) : null;
                if (parameters != null && !cancelled_ && !dropped_ && NoNewerClient(parameters))
                {
                    version = new Answer(versionUrl_);
                    versionAnswer_ = version;
                }
                gateway.Set(error, body);
                if (version == null) return;

                (_, error, body) = await Get(client_, version.Url, timeout_).ConfigureAwait(false);
                // The manifest is under way before the main thread hears of the version.
                var manifest = error == null ? StartManifest(parameters!, DecodeText(body)) : null;
                version.Set(error, body);
                if (manifest != null) await manifest.Completion.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            }
            finally
            {
                client_.Dispose();
                // Whatever went wrong, no answer is left unset for the main thread to wait on.
                if (!Gateway.Done) Gateway.Set("the request was not made", []);
                if (versionAnswer_ is { Done: false } v) v.Set("the request was not made", []);
            }
        }

        // Starts the manifest fetch the main thread would start on these answers, unless the run has stopped or dropped it.
        private ManifestFetch? StartManifest(JsonObject gatewayParams, string versionText)
        {
            var version = ParseVersion(versionText);
            if (version == null || version.GetVersionCode() == 0 || !NeedsResources(versionMain_, versionSub_, version)) return null;
            var url = ManifestUrlOf(ResourceRootOf(ProfileResUrl(gatewayParams), version, innerRoot_, platformFolder_), version);
            lock (aheadGate_)
            {
                if (cancelled_ || dropped_) return null;
                var fetch = NewManifestFetch(folder_, url, signed_, idleSeconds_, null);
                manifestAhead_ = new ManifestAhead(url, signed_, idleSeconds_, fetch);
                fetch.Start();
                return fetch;
            }
        }

        // The profile's "res_url" as the main thread reads it: "" unless the profile is an object
        // whose member is a string.
        private static string ProfileResUrl(JsonObject gatewayParams)
        {
            var text = TextOrEmpty(gatewayParams, "profile");
            if (string.IsNullOrWhiteSpace(text)) return "";
            try
            {
                return TextOrEmpty(JsonNode.Parse(text), "res_url");
            }
            catch (JsonException)
            {
                return "";
            }
        }

        private async Task Fetch(Answer answer, int timeout)
        {
            var client = WebDownloader.NewClient(Timeout.InfiniteTimeSpan);
            extra_ = client;
            try
            {
                var (_, error, body) = await Get(client, answer.Url, timeout).ConfigureAwait(false);
                answer.Set(error, body);
            }
            finally
            {
                client.Dispose();
                if (!answer.Done) answer.Set("the request was not made", []);
            }
        }

        private async Task<(int, string?, byte[])> Get(HttpFileDownloader client, string url, int timeout)
        {
            if (cancelled_) return (0, "Request aborted", []);
            return await client.GetAsync(url, TimeSpan.FromSeconds(timeout)).ConfigureAwait(false);
        }

        // Element 0 of the gateway answer's "data" when it is an object, which is where the main
        // thread takes its parameters from; null when the answer does not read so.
        private static JsonObject? GatewayParams(string text)
        {
            try
            {
                return JsonNode.Parse(text) is JsonObject root && root["data"] is JsonArray data && data.Count > 0 && data[0] is JsonObject first ? first : null;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
            {
                return null;
            }
        }

        // Whether the parameters announce no newer client: then the run asks for the version next.
        private static bool NoNewerClient(JsonObject gatewayParams)
        {
            int.TryParse(TextOrEmpty(gatewayParams, "client_ver"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int code);
            return GameVersion.code >= code;
        }
    }
}
