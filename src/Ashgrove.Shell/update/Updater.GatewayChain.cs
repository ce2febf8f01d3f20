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
    /// The gateway request, then the version request, then the manifest's fetches, each started on
    /// the transport's threads as soon as the answer before it allows it, rather than a frame later:
    /// a request is made only when the main thread, reading the same answer, would make it. The main
    /// thread still reads, logs and reports every answer itself and in order, and takes a request
    /// made ahead only when it is the one it would make then (the scripts may change the time-out,
    /// the version or the parameters in between); otherwise it asks again. Each answer is written
    /// before its flag, and what follows from it is settled before the flag, so the main thread
    /// never looks at a decision still being made.
    /// </summary>
    private sealed class GatewayChain
    {
        private readonly HttpFileDownloader client_ = WebDownloader.NewClient(Timeout.InfiniteTimeSpan);
        private readonly string gatewayUrl_;
        private readonly string versionUrl_;
        private readonly int timeout_;
        private readonly string version_;
        private readonly (int Main, int Sub) current_;
        private readonly string? platformFolder_ = XFat.GetPlatformFolder();
        private readonly string innerRoot_ = GameConfig.InnerResRootUrl;
        private readonly string folder_ = Application.persistentDataPath;
        private readonly bool signed_ = ReleaseKey != null;
        private readonly Task previous_;
        private volatile bool cancelled_;
        // The run asks for other requests than those made ahead: nothing more is made ahead.
        private volatile bool dropped_;
        private volatile Answer? versionAnswer_;
        private volatile ManifestFetch? manifest_;
        private volatile HttpFileDownloader? extra_;
        private string? manifestName_;

        /// <param name="previous">what a stopped run may still be fetching into the download files</param>
        public GatewayChain(string gatewayUrl, Task previous)
        {
            gatewayUrl_ = gatewayUrl;
            previous_ = previous;
            timeout_ = httpTimeout;
            version_ = GameConfig.version.GetVersion();
            current_ = (GameConfig.version.MainVersion, GameConfig.version.SubVersion);
            versionUrl_ = GameConfig.MakeVersionRequestUrl(GameConfig.VersionRequestForce);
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
            manifest_?.Cancel();
        }

        /// <summary>The version request made ahead, when it is the one the main thread would make now; null otherwise.</summary>
        public Answer? TakeVersion()
        {
            var answer = versionAnswer_;
            if (answer == null) return null;
            if (timeout_ == httpTimeout && version_ == GameConfig.version.GetVersion()) return answer;
            // Not the request the run makes now: nothing made ahead of it is wanted either.
            dropped_ = true;
            client_.CancelAsync();
            manifest_?.Cancel();
            return null;
        }

        /// <summary>The manifest's fetches started ahead, when they are of this manifest and signing; null otherwise.</summary>
        public ManifestFetch? TakeManifest(string manifestUrl, bool signed)
        {
            var fetch = manifest_;
            if (fetch == null) return null;
            manifest_ = null;
            if (manifestName_ == manifestUrl && signed_ == signed) return fetch;
            fetch.Cancel();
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
                string? profile = null;
                if (error == null && !cancelled_ && !dropped_) profile = ProfileIfNoNewerClient(DecodeText(body));
                // The next request is under way before the main thread hears of this answer.
                Answer? version = null;
                if (profile != null)
                {
                    version = new Answer(versionUrl_);
                    versionAnswer_ = version;
                }
                gateway.Set(error, body);
                if (version == null) return;

                (_, error, body) = await Get(client_, version.Url, timeout_).ConfigureAwait(false);
                client_.Dispose();
                if (error == null && !cancelled_ && !dropped_ && NewerContent(DecodeText(body)) is { } newer)
                {
                    var root = ResourceRoot(ResUrl(profile!), newer, innerRoot_, platformFolder_);
                    manifestName_ = ManifestName(root, newer);
                    var fetch = new ManifestFetch(folder_, GUtility.NoCacheUrl(manifestName_),
                        signed_ ? (GUtility.NoCacheUrl(manifestName_ + ReleaseList.Suffix), GUtility.NoCacheUrl(manifestName_ + ReleaseList.SignatureSuffix)) : null, null);
                    fetch.Start();
                    manifest_ = fetch;
                }
                version.Set(error, body);
                if (manifest_ is { } started) await started.Completion.ConfigureAwait(false);
            }
            finally
            {
                client_.Dispose();
                // Whatever went wrong, no answer is left unset for the main thread to wait on.
                if (!Gateway.Done) Gateway.Set("the request was not made", []);
                if (versionAnswer_ is { Done: false } v) v.Set("the request was not made", []);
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

        // The profile's text when the gateway's answer reads as the main thread reads it and
        // announces no newer client; null when the run would go no further.
        private static string? ProfileIfNoNewerClient(string text)
        {
            try
            {
                if (JsonNode.Parse(text) is not JsonObject root || root["data"] is not JsonArray data || data.Count == 0 || data[0] is not JsonObject first) return null;
                int.TryParse(StringMember(first, "client_ver"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int clientVer);
                return GameVersion.code < clientVer ? null : StringMember(first, "profile");
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
            {
                return null;
            }
        }

        private GameConfig.VersionInfo? NewerContent(string text)
        {
            var v = ParseVersion(text);
            if (v == null || v.GetVersionCode() == 0) return null;
            bool newer = v.area == "inner" || current_.Main < v.MainVersion || (current_.Main == v.MainVersion && current_.Sub < v.SubVersion);
            return newer ? v : null;
        }

        private static string ResUrl(string profile)
        {
            try
            {
                return string.IsNullOrWhiteSpace(profile) || JsonNode.Parse(profile) is not JsonObject p ? "" : StringMember(p, "res_url");
            }
            catch (JsonException)
            {
                return "";
            }
        }

        private static string StringMember(JsonObject obj, string key) =>
            obj.TryGetPropertyValue(key, out var member) && member is JsonValue value && value.TryGetValue<string>(out var text) ? text : "";
    }
}
