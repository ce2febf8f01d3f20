/*
 * Covers the queue that brings work to the main thread and the runner that drives coroutines
 * outside any scene. Queued actions wait in CallbackHelp until DoAction is called, and they run on
 * the thread that calls it. Coroutines.Run creates a hidden host object when it is first needed
 * and returns a handle for stopping the routine or asking whether it has finished. Routines
 * advance as the headless host steps frames, so the tests count steps against frames.
 */
using System.Collections;
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Tests.Shell;

public class MainThreadTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public MainThreadTests() => ShellReset.Register();

    public void Dispose() => host.Dispose();

    [Fact]
    public void DoActionRunsActionsQueuedDuringThePassInTheSamePass()
    {
        var order = new List<string>();
        CallbackHelp.CallOnMainThread(() =>
        {
            order.Add("first");
            CallbackHelp.CallOnMainThread(() => order.Add("queued by first"));
        });
        CallbackHelp.CallOnMainThread(() => order.Add("second"));
        CallbackHelp.DoAction();
        // "second" was already waiting when the nested action was added, so it goes first.
        // DoAction goes on until the queue is empty, and a further call finds nothing to run.
        Assert.Equal(new[] { "first", "second", "queued by first" }, order);
        Assert.Equal(0, CallbackHelp.PendingCount);
        CallbackHelp.DoAction();
        Assert.Equal(3, order.Count);
    }

    [Fact]
    public void ActionsFromOtherThreadsAreNeitherLostNorRunOffTheMainThread()
    {
        // The counter is a plain int without a lock, which works only because the actions all run
        // on this thread. Four threads with 500 actions each must give exactly 2000.
        int mainThread = Environment.CurrentManagedThreadId;
        int ran = 0;
        bool offThread = false;
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                CallbackHelp.CallOnMainThread(() =>
                {
                    ran++;
                    if (Environment.CurrentManagedThreadId != mainThread) offThread = true;
                });
            }
        })).ToList();
        // This thread empties the queue while the workers are still adding to it, so both sides
        // use it at the same time.
        threads.ForEach(t => t.Start());
        while (threads.Any(t => t.IsAlive)) CallbackHelp.DoAction();
        threads.ForEach(t => t.Join());
        // A worker can add an action after the loop's last pass and then end, so one more pass is
        // needed once the threads are done.
        CallbackHelp.DoAction();
        Assert.Equal(2000, ran);
        Assert.False(offThread);
    }

    [Fact]
    public void TheRoutineHostIsHiddenSurvivesSceneChangesAndStops()
    {
        Coroutines.StopCoroutine(null);
        Coroutines.StopAll(); // before the host exists: nothing happens
        Assert.Null(Coroutines.Host);

        int steps = 0;
        // Run carries the routine to its first yield at once, which counts one step before any
        // frame. The two frames below bring it to 3.
        var handle = Coroutines.Run(Count(() => steps++));
        var hostObject = Coroutines.Host!;
        Assert.Equal("COROUTINES", hostObject.name);
        Assert.Equal(HideFlags.HideAndDontSave, hostObject.hideFlags);
        Assert.Same(SceneManager.PersistentScene, hostObject.scene);

        // The host object is in the persistent scene, so loading another scene must neither
        // destroy it nor interrupt the routine.
        SceneManager.AddProvider(new EmptyScene());
        SceneManager.LoadScene("Next");
        host.Step(2);
        Assert.True(hostObject != null);
        Assert.Equal(3, steps);

        Coroutines.StopCoroutine(handle);
        host.Step(2);
        Assert.Equal(3, steps);
        Coroutines.StopCoroutine(handle); // already ended

        // The fourth step is the one made inside Run. StopAll comes before the next frame, so the
        // count stays at 4.
        Coroutines.Run(Count(() => steps++));
        Coroutines.StopAll();
        host.Step();
        Assert.Equal(4, steps);
    }

    [Fact]
    public void AnExceptionInANestedRoutineEndsTheGuardedRoutineOnceWithItsCleanUpDone()
    {
        var seen = new List<string>();
        var faults = new List<Exception>();
        IEnumerator Inner()
        {
            seen.Add("inner");
            yield return null;
            throw new InvalidOperationException("inner failed");
        }
        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
                seen.Add("after inner");
            }
            finally
            {
                seen.Add("outer finally");
            }
        }

        // Inner runs to its yield inside Run and throws in a later frame. Outer is not resumed
        // after its yield, so "after inner" is missing, but its finally block still runs and the
        // handler receives the exception once.
        var handle = Coroutines.Run(Outer(), faults.Add);
        host.Step(3);

        Assert.True(handle.IsFinished);
        Assert.Equal("inner failed", Assert.Single(faults).Message);
        Assert.Equal(["inner", "outer finally"], seen);
        // The guard answered it: the host's own last-resort logging never saw it.
        Assert.DoesNotContain(Log.Memory.Entries, e => e.Message.Contains("inner failed", StringComparison.Ordinal));
    }

    [Fact]
    public void AGuardedRoutineThatEndsWellOrIsStoppedReportsNoFault()
    {
        int faults = 0;
        int steps = 0;
        IEnumerator Twice()
        {
            steps++;
            yield return null;
            steps++;
        }
        // One routine runs out by itself after a single yield. The other would go on forever and
        // is ended through its handle; neither may reach the fault handler.
        var done = Coroutines.Run(Twice(), _ => faults++);
        var stopped = Coroutines.Run(Count(() => steps++), _ => faults++);
        host.Step(4);
        Coroutines.StopCoroutine(stopped);
        host.Step(2);

        Assert.True(done.IsFinished);
        Assert.True(stopped.IsFinished);
        Assert.Equal(0, faults);
    }

    /// <summary>
    /// Calls the step once before the first yield and once each time it is resumed. It has no end
    /// of its own, so the caller must stop it.
    /// </summary>
    private static IEnumerator Count(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    /// <summary>
    /// Gives the scene manager a scene named "Next" to load, with a single object in it.
    /// </summary>
    private sealed class EmptyScene : ISceneProvider
    {
        public bool HasScene(string name) => name == "Next";

        public void BuildScene(string name) => new GameObject("UI");
    }
}
