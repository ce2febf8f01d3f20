/*
 * Checks when components receive their callbacks as they are created, switched, destroyed and sent
 * messages. A Recorder writes each callback with its label to a static journal, and the tests
 * compare that list before and after stepping the host. Because the journal is shared, it is
 * cleared before each test and again inside tests that look at a later stretch.
 */
using Ashgrove.Engine;

namespace Ashgrove.Engine.Tests.Core;

public class LifeCycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public LifeCycleTests() => Recorder.Journal.Clear();

    public void Dispose() => host.Dispose();

    [Fact]
    public void CallsRunInOrderAndStartWaitsForTheFrame()
    {
        var r = Recorder.Make("a");
        // Awake and OnEnable run inside the creating call, before any frame; Start waits for the
        // step below.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Journal);

        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Recorder.Journal);

        Recorder.Journal.Clear();
        // Being disabled already, the component gets no further Update, and the later destroy does
        // not repeat OnDisable.
        r.enabled = false;
        host.Step();
        EngineObject.Destroy(r.gameObject);
        Assert.True(r.gameObject != null, "destroy is deferred to the end of the frame");
        host.Step();
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Recorder.Journal);
        Assert.False(EngineObject.IsAlive(r));
        Assert.True(r.gameObject == null);
    }

    internal sealed class Spawner : Behaviour
    {
        public Recorder? made;

        protected internal override void Update()
        {
            // The check makes one child in the first frame and none in later ones, which would add
            // entries to the journal.
            if (made == null) made = Recorder.Make("child");
        }
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsInTheNextFrame()
    {
        var s = new GameObject("s").AddComponent<Spawner>();
        host.Step();
        // The child is made in the middle of the frame and gets neither Start nor LateUpdate from
        // it; the full sequence comes in the next.
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, Recorder.Journal);
        host.Step();
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.Start", "child.Update", "child.LateUpdate" }, Recorder.Journal);
        Assert.NotNull(s.made);
    }

    [Fact]
    public void InactiveObjectsWakeWhenActivated()
    {
        var go = new GameObject("g");
        go.SetActive(false);
        // Adding a component to an inactive object holds back even Awake, so the journal stays
        // empty until activation.
        Recorder.Make("a", go);
        host.Step();
        Assert.Empty(Recorder.Journal);

        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Journal);
        host.Step();
        Assert.Contains("a.Start", Recorder.Journal);

        Recorder.Journal.Clear();
        var parent = new GameObject("p");
        go.transform.SetParent(parent.transform);
        parent.SetActive(false);
        // Switching off the parent disables the child's components at once, but the child's own
        // flag stays set; only its state in the hierarchy changes.
        Assert.Equal(new[] { "a.OnDisable" }, Recorder.Journal);
        Assert.False(go.activeInHierarchy);
        Assert.True(go.activeSelf);
    }

    [Fact]
    public void DestroyingAComponentKeepsItsObject()
    {
        var r = Recorder.Make("a");
        host.Step();
        Recorder.Journal.Clear();
        EngineObject.Destroy(r);
        host.Step();
        // The destroy is asked for between frames and carried out at the end of the next, so one
        // last Update and LateUpdate come first.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Recorder.Journal);
        Assert.False(EngineObject.IsAlive(r));
        Assert.Null(r.gameObject.GetComponent<Recorder>());
        Assert.True(r.gameObject != null);
    }

    [Fact]
    public void TimedDestroyWaitsForGameTime()
    {
        var go = new GameObject("t");
        EngineObject.Destroy(go, 0.5f);
        // 20 frames of 0.02 s make 0.4 s, short of the 0.5 s delay; six more bring it to 0.52 s.
        host.Step(20, 0.02f);
        Assert.True(go != null);
        host.Step(6, 0.02f);
        // The variable still holds a reference. The comparison is true because engine objects
        // count as null once destroyed.
        Assert.True(go == null);
    }

    [Fact]
    public void MessagesAndApplicationEventsReachBehaviours()
    {
        var r = Recorder.Make("a");
        r.gameObject.SendMessage("Ping", "hi");
        r.gameObject.SendMessage("Nobody", null, SendMessageOptions.DontRequireReceiver);
        // Pause and focus reach the component during the call, with no frame stepped.
        EngineLoop.SendPause(true);
        EngineLoop.SendFocus(false);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Ping:hi", "a.Pause:True", "a.Focus:False" }, Recorder.Journal);
        // Checked before the last message on purpose: the optional one must log no error, while
        // the same name without the option must.
        Assert.False(Log.Memory.Any(e => e.Level == LogLevel.Error));
        r.gameObject.SendMessage("Nobody");
        Assert.True(Log.Memory.Contains(LogLevel.Error, "SendMessage Nobody has no receiver!"));
    }

    [Fact]
    public void ExceptionInACallbackIsLoggedAndTheFrameGoesOn()
    {
        new GameObject("bad").AddComponent<Thrower>();
        var r = Recorder.Make("a");
        // An error that escaped the frame would come out of this call and fail the test here.
        host.Step();
        Assert.Contains("a.Update", Recorder.Journal);
        Assert.True(Log.Memory.Any(e => e.Level == LogLevel.Error && e.Message.Contains("boom")));
    }

    internal sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
