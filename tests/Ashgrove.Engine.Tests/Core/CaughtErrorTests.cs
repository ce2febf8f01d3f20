/*
 * Makes user code fail at each place where the engine catches errors and compares what is logged
 * with what the world announces. The constructor subscribes a list to the host world's ErrorCaught
 * before a test runs, and each test triggers a failure, steps frames and then reads that list and
 * the in-memory log. The theory goes through the sites by name, while the two facts cover a
 * handler that itself fails and a world that has been replaced.
 */
using System.Collections;
using Ashgrove.Engine;

namespace Ashgrove.Engine.Tests.Core;

/// <summary>Every place where the frame catches an error and goes on logs it and announces it, with where it came from.</summary>
public class CaughtErrorTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<CaughtError> caught = new();

    public CaughtErrorTests() => host.World.ErrorCaught += caught.Add;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// One component serves all the component sites: the method whose name equals where throws, and
    /// the others do nothing.
    /// </summary>
    internal sealed class Faulty : Behaviour
    {
        public string where = "";

        // Each throws in its own body, so that the method itself is the top frame.
        protected internal override void Start()
        {
            if (where == "Start") throw new InvalidOperationException("broken in Start");
        }

        protected internal override void Update()
        {
            if (where == "Update") throw new InvalidOperationException("broken in Update");
        }

        protected internal override void OnDestroy()
        {
            if (where == "OnDestroy") throw new InvalidOperationException("broken in OnDestroy");
        }

        public void Poke()
        {
            if (where == "Poke") throw new InvalidOperationException("broken in Poke");
        }

        public IEnumerator Routine()
        {
            // The first yield puts the throw into a later resume, so it is caught by the frame's
            // coroutine step and not inside StartCoroutine.
            yield return null;
            if (where == "Routine") throw new InvalidOperationException("broken in Routine");
        }
    }

    /// <summary>
    /// Each row holds the site, the expected kind and a text to find in the top stack frame. A
    /// coroutine body runs inside its iterator's MoveNext, so that row looks for this name and not
    /// for Routine.
    /// </summary>
    public static TheoryData<string, CaughtErrorKind, string> Sites => new()
    {
        { "Start", CaughtErrorKind.Component, "Faulty.Start" },
        { "Update", CaughtErrorKind.Component, "Faulty.Update" },
        { "OnDestroy", CaughtErrorKind.Component, "Faulty.OnDestroy" },
        { "Poke", CaughtErrorKind.Component, "Faulty.Poke" },
        { "Routine", CaughtErrorKind.Routine, "MoveNext" },
        { "Post", CaughtErrorKind.Posted, "" },
        { "Schedule", CaughtErrorKind.Posted, "" },
        { "FrameEnd", CaughtErrorKind.Posted, "" },
        { "Completion", CaughtErrorKind.Posted, "" },
        { "Listener", CaughtErrorKind.Posted, "" },
    };

    [Theory]
    [MemberData(nameof(Sites))]
    public void EachCatchSiteLogsAndAnnouncesWhatItCaught(string where, CaughtErrorKind kind, string frame)
    {
        var faulty = new GameObject("f").AddComponent<Faulty>();
        // Start waits for the first frame, so setting the field after AddComponent is early
        // enough. For names such as Post no method of the component matches, and it stays quiet.
        faulty.where = where;
        Action thrower = () => throw new InvalidOperationException("broken in " + where);
        switch (where)
        {
            case "OnDestroy": EngineObject.Destroy(faulty.gameObject); break;
            case "Poke": faulty.SendMessage("Poke"); break;
            case "Routine": faulty.StartCoroutine(faulty.Routine()); break;
            case "Post": EngineLoop.Post(thrower); break;
            case "Schedule": EngineLoop.Schedule(thrower); break;
            // Hooks stay registered from frame to frame, so a plain thrower would fail in each of
            // the three frames and break the count of one.
            case "FrameEnd": EngineLoop.AddFrameEndHook(Once(thrower)); break;
            case "Completion":
                var op = new AsyncOperation();
                op.completedEvent += _ => thrower();
                // The handler is attached before completion, and the test would stop here if its
                // error escaped to the caller.
                op.Complete();
                break;
            case "Listener":
                var clicked = new Ashgrove.Engine.UI.UIEvent();
                clicked.AddListener(thrower);
                clicked.Invoke();
                break;
        }
        // More than one frame is needed: the routine throws after its first yield, and Update has
        // to show that a failing component is called again.
        host.Step(3);

        // Every catch is announced, Update's in each of the three frames.
        Assert.Equal(where == "Update" ? 3 : 1, caught.Count);
        var error = caught[0];
        Assert.Equal(kind, error.Kind);
        Assert.Equal(typeof(InvalidOperationException).FullName, error.Type);
        Assert.Equal("broken in " + where, error.Message);
        Assert.Contains(frame, error.TopFrame);
        // The announced stack must equal the text of an error entry, so that a listener can match
        // the two.
        Assert.Contains(error.Stack, Log.Memory.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    // A hook that fails once and then removes itself, so that the error is made once.
    private static Action Once(Action action)
    {
        // The variable exists before the lambda so that the hook can refer to itself; removal
        // needs this same delegate.
        Action? hook = null;
        hook = () =>
        {
            // Removal comes before the action, because the action throws and nothing after it
            // would run.
            EngineLoop.RemoveFrameEndHook(hook!);
            action();
        };
        return hook;
    }

    [Fact]
    public void AHandlerThatFailsIsLoggedAndNotAnnouncedAgainAndTheFrameGoesOn()
    {
        int calls = 0;
        host.World.ErrorCaught += _ =>
        {
            calls++;
            throw new InvalidOperationException("the handler broke");
        };
        EngineLoop.Post(() => throw new InvalidOperationException("posted"));
        // The recorder shows that the frame went on to LateUpdate after both the posted error and
        // the handler's own.
        var after = new GameObject("after").AddComponent<Recorder>();
        after.label = "after";
        Recorder.Journal.Clear();

        host.Step();

        // Had the handler's error been announced too, it would have called the handler again and
        // added a second entry to caught.
        Assert.Equal(1, calls);
        Assert.Single(caught);
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("the handler broke"));
        Assert.Contains("after.LateUpdate", Recorder.Journal);
    }

    [Fact]
    public void AnErrorOfAnEndedWorldReachesNoneOfItsHandlers()
    {
        // The second host is made while the fixture's is not yet disposed. The list hangs on the
        // first world's event, so an error posted from here on must not reach it.
        using var next = new HeadlessHost();
        EngineLoop.Post(() => throw new InvalidOperationException("in the next world"));
        next.Step();

        Assert.Empty(caught);
    }
}
