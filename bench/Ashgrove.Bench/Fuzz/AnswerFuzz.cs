/*
 * Drives the static Updater through complete runs, one per iteration, against a local server whose
 * two answers are chosen anew each time. Run mutates one of the answers, resets the shared
 * configuration, starts an update and steps the headless host until it ends or a deadline passes.
 * The handler's callbacks record the reported stages meanwhile. Afterwards the recorded stages and
 * the in-memory log are checked, and breaches go into the returned report with the input that
 * caused them.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;
using Stage = Ashgrove.Shell.Update.Updater.UpdateStage;

namespace Ashgrove.Bench.Fuzz;

/// <summary>
/// Whole update runs against random and mutated gateway and version answers served on
/// 127.0.0.1. Rules: every run ends by itself with exactly one final report (Finish, LagNet,
/// Unknow or DownloadApk) as its last, and no exception escapes the driver. Content roots that
/// an answer points elsewhere are sent back to this machine before anything is fetched there.
/// </summary>
public static class AnswerFuzz
{
    /// <summary>
    /// A run must report exactly one of these, and nothing after it.
    /// </summary>
    private static readonly Stage[] Finals = [Stage.Finish, Stage.LagNet, Stage.Unknow, Stage.DownloadApk];

    public static FuzzReport Run(int count, int seed)
    {
        var report = new FuzzReport("gateway and version answers");
        var m = new Mutator(seed);
        using var server = new AnswerServer();
        var dir = FuzzFolders.New("answers");
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it was given.
            using var host = new HeadlessHost(dir);
            string local = server.BaseUrl + "/content/";
            // The profile is JSON stored as a string inside JSON, hence the double escaping. The
            // samples vary client_ver between text and number and include a profile that does not
            // parse.
            string[] fetchValid =
            [
                "{\"code\":0,\"data\":[{\"client_ver\":\"0\",\"update_url\":\"https://store.example/x\",\"profile\":\"{\\\"res_url\\\":\\\"" + local + "\\\"}\"}]}",
                "{\"code\":0,\"data\":[{\"client_ver\":\"22230\",\"update_url\":\"u\",\"profile\":\"\"}]}",
                "{\"data\":[{\"client_ver\":22230,\"profile\":\"{not json\"}]}",
            ];
            // The samples cover a numeric and a textual MainVersion, and the last one leaves out
            // the content root.
            string[] getValid =
            [
                "{\"MainVersion\":2,\"SubVersion\":2229,\"FatChecksumGroup\":0,\"ResRootPublish\":\"" + local + "\",\"area\":\"\"}",
                "{\"MainVersion\":2,\"SubVersion\":2230,\"FatChecksumGroup\":123,\"ResRootPublish\":\"" + local + "\",\"area\":\"inner\",\"ApkUrl\":\"\"}",
                "{\"MainVersion\":\"2\",\"SubVersion\":2230}",
            ];
            var reports = new List<Stage>();
            var hander = new UpdaterHander();
            // The redirect has to happen inside this callback: the stage is reported while the run
            // is in progress, and the profile is replaced there and then.
            hander.onUpdateStageChanged = s =>
            {
                reports.Add(s);
                // A root elsewhere is pointed back here, as a script may replace the profile.
                if (s == Stage.FetchVersion && !IsHere(Updater.GetResourceRoot(), server.BaseUrl))
                    Updater.gatewayProfileParams = new JsonObject { ["res_url"] = local };
            };
            // Answers every confirmation at once with a cancel, since nobody is there to respond
            // and an open question would hold the run until the deadline.
            hander.onHandleComfirm = _ => hander.currentConfirmResult = UpdaterHander.ConfirmResult.CANCEL;

            for (int i = 0; i < count; i++)
            {
                // One answer is mutated and the other stays a sample, so the input recorded with a
                // failure names the side that was altered.
                bool fuzzFetch = m.Chance(0.5);
                string fetch = fuzzFetch ? m.Input(fetchValid) : m.Pick(fetchValid);
                string get = fuzzFetch ? m.Pick(getValid) : m.Input(getValid);
                string input = fuzzFetch ? "fetch answer: " + fetch : "version answer: " + get;
                server.SetAnswers(fetch, get);
                report.Tried();

                // Log, stage list and configuration outlive an iteration; without this reset, one
                // run's entries or version would be judged as part of the next.
                Log.Memory.Clear();
                reports.Clear();
                GameConfig.Gateway = server.BaseUrl;
                GameConfig.InnerResRootUrl = local;
                GameConfig.version.SetVersionCode(GameVersion.code);
                Updater.httpTimeout = 2;
                Updater.SetUpdaterHander(hander);
                Updater.BeginUpdate(false);
                var clock = Stopwatch.StartNew();
                // The update advances through host steps on this thread, and yielding between them
                // gives other threads a turn. Ten seconds leaves room for several requests running
                // into the timeout of 2.
                while (Updater.IsRunning && clock.Elapsed < TimeSpan.FromSeconds(10))
                {
                    host.Step();
                    if (Updater.IsRunning) Thread.Yield();
                }
                if (Updater.IsRunning)
                {
                    report.Fail(input, "the run did not end");
                    // A stuck run is cleared and the remaining checks are skipped, as its list of
                    // reports is incomplete.
                    Updater.Clear();
                    continue;
                }
                var finals = reports.Where(r => Finals.Contains(r)).ToList();
                // With no reports at all the count is 0 and the first test already fails, so
                // reports[^1] is not evaluated on an empty list.
                if (finals.Count != 1 || reports[^1] != finals[0])
                    report.Fail(input, "the reports were " + string.Join(",", reports));
                // A line starting with three spaces and "at" is how .NET prints a stack frame, so
                // an error entry containing one carries an exception's trace; plain error messages
                // pass.
                var escaped = Log.Memory.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains("\n   at ", StringComparison.Ordinal)).ToList();
                if (escaped.Count > 0) report.Fail(input, "an exception escaped: " + escaped[0].Message.Split('\n')[0]);
            }
        }
        finally
        {
            FuzzFolders.Delete(dir);
        }
        return report;
    }

    /// <summary>
    /// Decides whether a root is left as the answer gave it. Text that is not an absolute http or
    /// https URL returns true, so the run meets it unchanged.
    /// </summary>
    private static bool IsHere(string url, string baseUrl)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return true;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return true;
        // The added slash closes the port number: with a base ending in :808, a URL on port 8080
        // would otherwise match as a prefix.
        return url.StartsWith(baseUrl + "/", StringComparison.Ordinal) && uri.Host == "127.0.0.1";
    }
}
