/*
 * Pins down the order of phases within one engine frame. Probes for input, scripts, coroutines,
 * tweens, UI, GUI and rendering all write to one journal, and audio and particles are inferred
 * from changes in their state. The main test builds the same parts in different orders, lets them
 * settle, clears the journal and compares a single frame with the fixed list. The others look at
 * the end of the frame: when destroys happen, and how hooks behave when they change the list or
 * throw.
 */
using System.Collections;
using Ashgrove.Engine.Audio;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.Tweening;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.Core;

public class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();
    private AudioSource? sound;
    private ParticleSystem? sparks;
    /// <summary>
    /// Last values seen by Note; a difference from them means that the system has stepped since the
    /// previous entry.
    /// </summary>
    private float lastSoundTime;
    private int lastParticles;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Audio and particles have no callback of their own: a change of their state is written
    /// down at the next point that logs, which places their step between two logged phases.
    /// </summary>
    private void Note(string phase)
    {
        // If both had changed since the last note, audio would be written first whatever their
        // real order. The test can tell them apart because logged phases lie between the two.
        if (sound != null && sound.time != lastSoundTime)
        {
            lastSoundTime = sound.time;
            journal.Add("audio");
        }
        if (sparks != null && sparks.particleCount != lastParticles)
        {
            lastParticles = sparks.particleCount;
            journal.Add("particles");
        }
        journal.Add(phase);
    }

    private sealed class Backend(Action<string> log) : IEngineBackend
    {
        public void PollInput() => log("input");

        public void Render() => log("render");
    }

    internal sealed class Phases : Behaviour
    {
        public Action<string> log = _ => { };

        protected internal override void Update() => log("update");

        protected internal override void LateUpdate() => log("late");

        /// <summary>
        /// Never ends, so it adds one entry per frame when ordinary coroutines resume. AtEndOfFrame
        /// does the same at the later wait point.
        /// </summary>
        public IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                log("routine");
            }
        }

        public IEnumerator AtEndOfFrame()
        {
            while (true)
            {
                yield return new WaitForEndOfFrame();
                log("end of frame");
            }
        }
    }

    internal sealed class GuiProbe : MonoBehaviour
    {
        public Action<string> log = _ => { };

        protected internal override void OnGUI()
        {
            // OnGUI can run for several events in a frame, so logging one event type keeps it to a
            // single entry.
            if (Event.current!.type == EventType.Repaint) log("gui");
        }
    }

    internal sealed class ProbeGraphic : Graphic
    {
        public Action<string> log = _ => { };

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            // This is called when the mesh is rebuilt, not in every frame as such, so something
            // has to keep changing the graphic.
            log("ui");
            base.OnPopulateMesh(vh);
        }
    }

    private void Build(string part)
    {
        switch (part)
        {
            case "ui":
                var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
                var probe = new GameObject("Probe", typeof(RectTransform));
                probe.transform.SetParent(canvas.transform, false);
                ((RectTransform)probe.transform).sizeDelta = new System.Numerics.Vector2(10, 10);
                var graphic = probe.AddComponent<ProbeGraphic>();
                graphic.log = Note;
                // The tween recolours the graphic, so its mesh is rebuilt every frame.
                float shade = 0;
                // Going from 0 to 1 over 100 s, the value is still moving during the few frames of
                // the test, so the setter runs and recolours each time.
                Tweens.To(() => shade, v =>
                {
                    shade = v;
                    graphic.color = new Color(v, v, v, 1);
                    Note("tween");
                }, 1f, 100f);
                break;
            case "particles":
                var go = new GameObject("Sparks");
                // The object is off while the system is set up, so that it starts with the
                // looping, lifetime and rate below.
                go.SetActive(false);
                sparks = go.AddComponent<ParticleSystem>();
                sparks.main.loop = true;
                // With a 100 s lifetime no particle dies during the test, so the count can only
                // rise. At 600 a second even a frame of 0.01 s adds six, enough for Note to see a
                // change.
                sparks.main.startLifetime = 100f;
                sparks.emission.rateOverTime = 600f;
                go.SetActive(true);
                break;
            case "audio":
                sound = new GameObject("Sound").AddComponent<AudioSource>();
                sound.playOnAwake = false;
                // 80000 samples at 8000 Hz are 10 s, looped, so the position differs after each
                // frame.
                sound.clip = AudioClip.Create("hum", 80000, 1, 8000);
                sound.loop = true;
                sound.Play();
                break;
            case "scripts":
                var phases = new GameObject("Phases").AddComponent<Phases>();
                phases.log = Note;
                phases.StartCoroutine(phases.EveryFrame());
                phases.StartCoroutine(phases.AtEndOfFrame());
                break;
            case "gui":
                new GameObject("Gui").AddComponent<GuiProbe>().log = Note;
                break;
        }
    }

    [Theory]
    [InlineData("ui,particles,audio,scripts,gui")]
    [InlineData("gui,scripts,audio,particles,ui")]
    [InlineData("audio,scripts,gui,ui,particles")]
    public void EveryPhaseRunsInTheLoopsOrderWhateverWasTouchedFirst(string buildOrder)
    {
        EngineLoop.AddFrameEndHook(() => Note("frame end"));
        foreach (var part in buildOrder.Split(',')) Build(part);
        EngineLoop.Backend = new Backend(Note);
        // Two frames take first-time work such as Start and the coroutines' first resumes out of
        // the measured frame.
        host.Step(2);
        // This note also takes in audio or particle changes not yet written down; otherwise they
        // would appear in the measured frame as if they had come before input.
        Note("between frames");
        journal.Clear();

        host.Step();

        Assert.Equal(
            new[] { "input", "audio", "update", "routine", "late", "tween", "ui", "particles", "gui", "render", "end of frame", "frame end" },
            journal);
    }

    [Fact]
    public void DestroysRunAfterEndOfFrameWaitsAndBeforeFrameEndHooks()
    {
        var go = new GameObject("Doomed");
        var phases = go.AddComponent<Phases>();
        phases.log = journal.Add;
        phases.StartCoroutine(phases.AtEndOfFrame());
        // The recorder sits on the same object as the probe, and it alone is destroyed, so the
        // probe goes on logging the phases around it.
        var doomed = Recorder.Make("doomed", go);
        // Whether the component is alive is read when the hook runs, so the entry itself records
        // that the destroy came first.
        EngineLoop.AddFrameEndHook(() => journal.Add("frame end, destroyed: " + !EngineObject.IsAlive(doomed)));
        host.Step();
        journal.Clear();
        Recorder.Journal.Clear();

        // Called between frames, the destroy still leaves the component its Update and LateUpdate
        // in the next one.
        EngineObject.Destroy(doomed);
        host.Step();

        Assert.Equal(new[] { "update", "late", "end of frame", "frame end, destroyed: True" }, journal);
        Assert.Equal(new[] { "doomed.Update", "doomed.LateUpdate", "doomed.OnDisable", "doomed.OnDestroy" }, Recorder.Journal);
    }

    [Fact]
    public void FrameEndHooksMayBeAddedAndRemovedWhileHooksRun()
    {
        // Declared ahead because the lambdas below refer to hooks that are not assigned yet, or to
        // themselves.
        Action? second = null;
        Action? added = null;
        Action? once = null;
        Action first = () =>
        {
            journal.Add("first");
            // The list is changed on the first run alone; later runs just log.
            if (added != null) return;
            added = () => journal.Add("added");
            EngineLoop.AddFrameEndHook(added);
            EngineLoop.RemoveFrameEndHook(second!);
        };
        second = () => journal.Add("second");
        once = () =>
        {
            journal.Add("once");
            EngineLoop.RemoveFrameEndHook(once!);
        };
        EngineLoop.AddFrameEndHook(first);
        EngineLoop.AddFrameEndHook(once);
        EngineLoop.AddFrameEndHook(second);

        host.Step();
        // The first hook removes the third before its turn, so "second" is missing at once, while
        // the hook it adds waits for the next frame. "once" has removed itself, which leaves
        // "first" and "added" for that frame.
        Assert.Equal(new[] { "first", "once" }, journal);

        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "first", "added" }, journal);

        journal.Clear();
        EngineLoop.RemoveFrameEndHook(first);
        EngineLoop.RemoveFrameEndHook(added!);
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void AHookThatThrowsIsLoggedAndTheOthersStillRun()
    {
        // Registered ahead of the good hook, so "after" can appear only if the loop goes on past
        // the error.
        EngineLoop.AddFrameEndHook(() => throw new InvalidOperationException("hook broke"));
        EngineLoop.AddFrameEndHook(() => journal.Add("after"));

        host.Step();

        Assert.Equal(new[] { "after" }, journal);
        Assert.Contains(Log.Memory.Entries, e => e.Message.Contains("hook broke"));
    }
}
