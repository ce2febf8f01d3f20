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
    /// The gateway request, then the version request, the second started on the transport's
    /// threads as soon as the first answer allows it, rather than a frame later: it is made only
    /// when the main thread, reading the same answer, would make it. The main thread still reads,
    /// logs and reports every answer itself and in order, and takes the request made ahead only
    /// when it is the one it would make then (the scripts may change the time-out or the version
    /// when told of it); otherwise it asks again. Each answer is written before its flag, and
    /// whether the next request is made is settled before it, so the main thread never looks at a
    /// decision still being made. The manifest is not asked for ahead: a run stopped at the version
    /// step must not have fetched it.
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

        /// <param name="previous">what a stopped run may still be fetching into the download files</param>
        public GatewayChain(string gatewayUrl, Task previous)
        {
            gatewayUrl_ = gatewayUrl;
            previous_ = previous;
            timeout_ = httpTimeout;
            version_ = GameConfig.version.GetVersion();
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
                if (error == null && !cancelled_ && !dropped_ && NoNewerClient(DecodeText(body)))
                {
                    version = new Answer(versionUrl_);
                    versionAnswer_ = version;
                }
                gateway.Set(error, body);
                if (version == null) return;

                (_, error, body) = await Get(client_, version.Url, timeout_).ConfigureAwait(false);
                version.Set(error, body);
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

        // Whether the gateway's answer reads as the main thread reads it and announces no newer
        // client: then the run asks for the version next.
        private static bool NoNewerClient(string text)
        {
            try
            {
                if (JsonNode.Parse(text) is not JsonObject root || root["data"] is not JsonArray data || data.Count == 0 || data[0] is not JsonObject first) return false;
                var clientVer = first.TryGetPropertyValue("client_ver", out var member) && member is JsonValue value && value.TryGetValue<string>(out var t) ? t : "";
                int.TryParse(clientVer, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int code);
                return GameVersion.code >= code;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
            {
                return false;
            }
        }
    }
}
