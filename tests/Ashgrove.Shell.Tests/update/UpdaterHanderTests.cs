/*
 * Drives UpdaterHander through its progress reports, its confirmation questions and its per-file
 * speed bookkeeping, first from C# and then from Lua. A question runs as a coroutine: starting it
 * clears the previous answer, a later frame calls onHandleComfirm, and the coroutine then waits
 * until currentConfirmResult is set. HeadlessHost supplies the frames, so a test decides exactly
 * when a question may advance. It has to exist before any coroutine is started or time is read.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Tests.Script;
using Ashgrove.Shell.Update;
using Result = Ashgrove.Shell.Update.UpdaterHander.ConfirmResult;
using State = Ashgrove.Shell.Update.UpdaterHander.ComfirmState;

namespace Ashgrove.Shell.Tests.Update;

public class UpdaterHanderTests
{
    private sealed class Exchange
    {
        public readonly List<string> Asked = new();
        public string Outcome = "";
        public Coroutine? Routine;
    }

    /// <summary>
    /// Starts the question and records which callback ran: Outcome stays empty until the ok or
    /// cancel callback sets it. Asked is filled only if the test itself attaches x.Asked.Add as the
    /// listener.
    /// </summary>
    private static Exchange Ask(UpdaterHander h, State state)
    {
        var x = new Exchange();
        x.Routine = Coroutines.Run(h.handleComfirm(state, () => x.Outcome = "ok", () => x.Outcome = "cancel"));
        return x;
    }

    [Fact]
    public void Reports_store_progress_and_info_then_call_the_listener_each_time()
    {
        using var host = new HeadlessHost();
        var h = new UpdaterHander();
        h.handleProgressUI(Updater.UpdateStage.FetchVersion, 0.3f, "no listener");
        Assert.Equal((0.3f, "no listener"), (h.Progress, h.LastInfo));

        // The listener copies Progress and LastInfo at the moment it is called, so the later
        // comparison fails if the hander calls it before storing the new values.
        var seen = new List<(Updater.UpdateStage, float, string)>();
        h.onUpdateStageChanged = s => seen.Add((s, h.Progress, h.LastInfo));
        h.handleProgressUI(Updater.UpdateStage.DownloadRes, 0.25f, "a");
        h.handleProgressUI(Updater.UpdateStage.DownloadRes, 0.5f, "b");

        Assert.Equal([(Updater.UpdateStage.DownloadRes, 0.25f, "a"), (Updater.UpdateStage.DownloadRes, 0.5f, "b")], seen);
        h.Clear();
        // After Clear the report must not reach the old listener, so the count stays at 2.
        h.handleProgressUI(Updater.UpdateStage.Finish, 0, "");
        Assert.Equal(2, seen.Count);
    }

    [Theory]
    [InlineData(Result.OK, "ok")]
    [InlineData(Result.CANCEL, "cancel")]
    [InlineData(Result.BREAK, "")]
    public void An_answer_given_frames_later_is_passed_on_once(Result answer, string outcome)
    {
        using var host = new HeadlessHost();
        var h = new UpdaterHander { currentConfirmResult = Result.OK };
        var x = Ask(h, State.RETRY_DOWNLOAD_FILE);
        // Attached after the question has started, yet still called: the listener is looked up on
        // the next frame, not when the coroutine begins.
        h.onHandleComfirm = x.Asked.Add;
        // The stale answer was cleared when the question started.
        Assert.Equal(Result.NONE, h.currentConfirmResult);
        Assert.Empty(x.Asked);

        host.Step();
        Assert.Equal(["RETRY_DOWNLOAD_FILE"], x.Asked);
        // Five idle frames show that the question neither times out nor is asked again while the
        // answer is NONE.
        host.Step(5);
        Assert.Equal("", x.Outcome);
        Assert.False(x.Routine!.IsFinished);

        // BREAK ends the coroutine like the other answers but runs neither callback, hence the
        // empty expected outcome.
        h.currentConfirmResult = answer;
        host.Step();
        Assert.Equal(outcome, x.Outcome);
        Assert.True(x.Routine.IsFinished);
        Assert.Single(x.Asked);
    }

    [Fact]
    public void Without_a_consent_function_the_answer_is_yes_one_frame_later()
    {
        using var host = new HeadlessHost();
        var h = new UpdaterHander();
        // No listener is set, so nothing could ever supply an answer; the hander must continue by
        // itself, but not within the starting call.
        var x = Ask(h, State.DOWNLOAD_WITHOUT_WIFI);
        Assert.Equal("", x.Outcome);
        host.Step();
        Assert.Equal("ok", x.Outcome);
    }

    [Theory]
    [InlineData(State.NONE)]
    [InlineData(State.UNKOWN)]
    public void Questions_that_are_never_asked_end_at_once(State state)
    {
        using var host = new HeadlessHost();
        var h = new UpdaterHander();
        var asked = new List<string>();
        h.onHandleComfirm = asked.Add;
        // No host.Step follows: the coroutine must finish inside the starting call, with no
        // listener call and neither callback run.
        var x = Ask(h, state);
        Assert.True(x.Routine!.IsFinished);
        Assert.Equal("", x.Outcome);
        Assert.Empty(asked);
    }

    [Fact]
    public void A_new_file_starts_a_speed_interval_at_the_amount_so_far_and_keeps_the_sample_ring()
    {
        using var host = new HeadlessHost();
        host.Step(30);
        // A quarter of 40 megabytes is 10, the amount LastNodeProcess must take over as the start
        // of the new interval.
        var h = new UpdaterHander { TotalMegabyte = 40, Progress = 0.25f, AverageCount = 4, DownloadSpeedFormat = "1.0MB/S" };
        h.AverageList[3] = 2f;

        h.initFileDownloadInfo();

        Assert.Equal(10f, h.LastNodeProcess);
        Assert.Equal(Time.realtimeSinceStartup, h.LastNodeTime);
        Assert.Equal(0.1f, h.TimeThreshold);
        Assert.Equal(0, h.AverageCount);
        Assert.Equal("", h.DownloadSpeedFormat);
        // Only the sample count returns to 0; old samples stay in the ring until new ones
        // overwrite them.
        Assert.Equal(2f, h.AverageList[3]);
    }

    [Fact]
    public void Scripts_make_a_hander_listen_to_stages_and_answer_questions()
    {
        using var world = new ScriptWorld();
        UpdaterLua.Register(world.Lua);
        UpdaterHanderLua.Register(world.Lua);
        // The stage reaches Lua as a number, so joining it with LastInfo gives "5:x". The question
        // listener answers CANCEL from within its own call.
        world.Run("""
            seen = {}
            h = UpdaterHander()
            h.onUpdateStageChanged = function(stage) seen[#seen + 1] = stage .. ":" .. h.LastInfo end
            h.onHandleComfirm = function(name) asked = name; h.currentConfirmResult = UpdaterHander.ConfirmResult.CANCEL end
            Updater.SetUpdaterHander(h)
            h:handleProgressUI(Updater.UpdateStage.DownloadRes, 0.5, "x")
            max = UpdaterHander.MAX_AVERAGE_COUNT
            ring = #h.AverageList
            timeout = Updater.httpTimeout
            Updater.httpTimeout = 3
            """);
        Assert.Equal("5:x", world.Lua.DoString("return seen[1]", "t"));
        Assert.Equal(10L, world.Global<long>("max"));
        Assert.Equal(10L, world.Global<long>("ring"));
        Assert.Equal(10L, world.Global<long>("timeout"));
        Assert.Equal(3, Updater.httpTimeout);

        var h = world.Global<UpdaterHander>("h");
        string outcome = "";
        // One frame is enough here, because the script sets the answer during the listener call
        // and the coroutine reads it in that same step.
        Coroutines.Run(h.handleComfirm(State.RETRY_DOWNLOAD_FILE, () => outcome = "ok", () => outcome = "cancel"));
        world.Host.Step();
        Assert.Equal("RETRY_DOWNLOAD_FILE", world.Global<string>("asked"));
        Assert.Equal("cancel", outcome);
    }
}
