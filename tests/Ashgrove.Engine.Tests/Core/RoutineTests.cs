/*
 * Checks when coroutines resume, by writing "name@frame" marks to a list and comparing them after
 * a known number of steps. Waits and Outer are the sample routines: each logs a mark, yields the
 * value under test and logs another mark once resumed. The remaining tests cover how a routine
 * ends, through a stop, a lost owner or an exception, and the delayed Invoke.
 */
using System.Collections;
using Ashgrove.Engine;

namespace Ashgrove.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = new();
    private readonly Host owner;

    /// <summary>
    /// Field initialisers run before this body, so the headless host already exists when the owner
    /// object is created.
    /// </summary>
    public RoutineTests() => owner = new GameObject("owner").AddComponent<Host>();

    public void Dispose() => host.Dispose();

    internal sealed class Host : Behaviour
    {
    }

    private string Mark(string what) => $"{what}@{Time.frameCount}";

    /// <summary>
    /// The value of wait decides the frame of the ".after" mark; null means the next frame.
    /// </summary>
    private IEnumerator Waits(object? wait, string name)
    {
        log.Add(Mark(name + ".before"));
        yield return wait;
        log.Add(Mark(name + ".after"));
    }

    [Fact]
    public void StartingRunsToTheFirstWaitInsideTheCall()
    {
        owner.StartCoroutine(Waits(null, "r"));
        Assert.Equal(new[] { "r.before@0" }, log);
        host.Step();
        Assert.Equal(new[] { "r.before@0", "r.after@1" }, log);
    }

    [Fact]
    public void SecondsWaitOnTheScaledClockAndRealSecondsIgnoreIt()
    {
        Time.timeScale = 0.5f;
        owner.StartCoroutine(Waits(new WaitForSeconds(1f), "scaled"));
        owner.StartCoroutine(Waits(new WaitForSecondsRealtime(1f), "real"));
        host.Step(100, 0.1f);
        // 0.1 s frames: real clock passes 1 s at frame 10, the half-speed game clock at frame 20.
        Assert.Contains("real.after@10", log);
        Assert.Contains("scaled.after@20", log);
    }

    [Fact]
    public void EndOfFrameResumesInTheSameFrameAfterLateUpdate()
    {
        var probe = new GameObject("p").AddComponent<LateProbe>();
        // Has to be set before the first step, since LateUpdate uses the list without a null
        // check.
        probe.log = log;
        host.Step();
        owner.StartCoroutine(Waits(new WaitForEndOfFrame(), "eof"));
        host.Step();
        // started outside a frame at frame 1; the next frame's end resumes it.
        Assert.Equal(new[] { "late@1", "eof.before@1", "late@2", "eof.after@2" }, log);
    }

    internal sealed class LateProbe : Behaviour
    {
        public List<string>? log;

        protected internal override void LateUpdate() => log!.Add($"late@{Time.frameCount}");
    }

    [Fact]
    public void AsyncOperationResumesInTheFirstRoutinePhaseAfterItIsDone()
    {
        var op = new AsyncOperation();
        owner.StartCoroutine(Waits(op, "op"));
        host.Step(3);
        Assert.Single(log);
        // The scheduled Complete runs within the next step, ahead of the routines, so the wait
        // ends in that same frame, 4.
        EngineLoop.Schedule(op.Complete);
        host.Step();
        Assert.Equal("op.after@4", log[1]);
    }

    [Fact]
    public void WaitingOnAHandleResumesInTheStepInWhichItEnds()
    {
        // This passes a handle to a routine that is already running, so Outer only waits for it.
        // Both end in frame 1, with no extra frame between them.
        var inner = owner.StartCoroutine(Waits(null, "inner"));
        owner.StartCoroutine(Outer(inner));
        host.Step();
        Assert.Equal(new[] { "inner.before@0", "outer.before@0", "inner.after@1", "outer.after@1" }, log);
    }

    private IEnumerator Outer(object wait)
    {
        log.Add(Mark("outer.before"));
        yield return wait;
        log.Add(Mark("outer.after"));
    }

    [Fact]
    public void NestedIteratorRunsAtOnceAndReturnsToItsParent()
    {
        // Here a bare iterator is yielded, not a handle: it is run as part of the parent, up to
        // its own first wait, before StartCoroutine returns.
        owner.StartCoroutine(Outer(Waits(null, "nested")));
        Assert.Equal(new[] { "outer.before@0", "nested.before@0" }, log);
        host.Step();
        Assert.Equal(new[] { "outer.before@0", "nested.before@0", "nested.after@1", "outer.after@1" }, log);
    }

    [Fact]
    public void OtherYieldValuesWaitOneFrame()
    {
        // A boxed int is no known kind of wait, so it acts like null.
        owner.StartCoroutine(Waits(42, "int"));
        host.Step();
        Assert.Equal("int.after@1", log[1]);
    }

    [Fact]
    public void StoppingOrLosingTheOwnerEndsTheRoutine()
    {
        var stopped = owner.StartCoroutine(Waits(null, "stopped"));
        owner.StopCoroutine(stopped);
        var other = new GameObject("other").AddComponent<Host>();
        // Destroy takes effect at the end of the frame; a later wait never resumes.
        other.StartCoroutine(Waits(new WaitForSeconds(0.03f), "destroyed"));
        EngineObject.Destroy(other.gameObject);
        var third = new GameObject("third").AddComponent<Host>();
        third.StartCoroutine(Waits(null, "deactivated"));
        // Deactivating the object ends its routine at once, so the null wait doesn't resume in
        // frame 1.
        third.gameObject.SetActive(false);
        host.Step(3);
        Assert.DoesNotContain(log, l => l.Contains(".after"));
        Assert.True(stopped.IsFinished);
        owner.StopCoroutine(stopped); // stopping an ended routine does nothing
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutine()
    {
        owner.StartCoroutine(Throws());
        owner.StartCoroutine(Waits(null, "fine"));
        host.Step(2);
        Assert.Contains("fine.after@1", log);
        Assert.True(Log.Memory.Any(e => e.Level == LogLevel.Error && e.Message.Contains("bad step")));
    }

    private static IEnumerator Throws()
    {
        // Yielding first moves the exception out of StartCoroutine and into the step of a later
        // frame, where the engine has to catch and log it.
        yield return null;
        throw new InvalidOperationException("bad step");
    }

    [Fact]
    public void InvokeRunsOnceAfterTheDelay()
    {
        int calls = 0;
        owner.Invoke(() => calls++, 0.5f);
        // 29 frames give about 0.483 s and 31 give about 0.517 s. The 30th lands on 0.5 s itself,
        // where float rounding could decide either way, so nothing is checked there.
        host.Step(29, 1f / 60);
        Assert.Equal(0, calls);
        host.Step(2, 1f / 60);
        Assert.Equal(1, calls);
        // Sixty more frames show that the call doesn't repeat.
        host.Step(60);
        Assert.Equal(1, calls);
    }
}
