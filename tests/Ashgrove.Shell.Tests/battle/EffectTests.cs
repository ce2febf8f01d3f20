/*
 * Tests how an Effect finishes, sounds, sorts, picks its clock and takes its pose, on a headless
 * engine whose frames are stepped by hand. Most tests build the effect directly on a GameObject,
 * with AddParticles and Sound supplying short content, so no pool owns it and finishing only
 * deactivates it. The last test goes through EffectWorld and EffectManager instead, where
 * finishing must return the effect to its queue. In the finish tests, callbacks record what
 * happened during the steps and the assertions run afterwards.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Audio;
using Ashgrove.Engine.Rendering;
using Ashgrove.Shell.Audio;
using Ashgrove.Shell.Battle;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Tests.Battle;

public class EffectTests
{
    /// <summary>
    /// Sixty steps of this length cover 3 s, well past the longest case, the 1.5 s sound.
    /// </summary>
    private const float Dt = 0.05f;

    /// <summary>Records, once per frame and before the effect looks, whether a one-shot effect should now be over.</summary>
    internal sealed class FinishProbe : Behaviour
    {
        public Func<bool> condition = () => false;
        /// <summary>
        /// Minus one means the condition has not been true yet; after that the first frame number
        /// is kept.
        /// </summary>
        public int firstTrueFrame = -1;

        protected override void Update()
        {
            // Testing the stored frame first latches the result and stops calling the condition
            // once it has been met.
            if (firstTrueFrame < 0 && condition()) firstTrueFrame = Time.frameCount;
        }
    }

    private static HeadlessHost NewHost()
    {
        ShellReset.Register();
        return new HeadlessHost();
    }

    /// <summary>
    /// Adds a non-looping system that emits for 0.3 s at 20 particles per second, one for each 0.05
    /// s. The last particles outlive the emission by up to the lifetime, so both have to end before
    /// the system is done.
    /// </summary>
    private static ParticleSystem AddParticles(GameObject go, float lifetime, bool renderer = true)
    {
        bool was = go.activeSelf;
        // The object is off while its components are added and set, so nothing that runs on
        // activation sees half-finished settings.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 0.3f;
        ps.main.startLifetime = lifetime;
        ps.emission.rateOverTime = 20f;
        if (renderer) go.AddComponent<ParticleSystemRenderer>();
        // Puts back the earlier state, so an object that came in inactive stays inactive.
        go.SetActive(was);
        return ps;
    }

    private static AudioConfig Sound(float seconds)
    {
        var config = ScriptableObject.CreateInstance<AudioConfig>();
        // At 1000 samples per second the sample count is the length in milliseconds: 1.5 s gives
        // 1500 samples. The cast drops any fraction of a millisecond.
        config.clip = AudioClip.Create("beep", (int)(seconds * 1000), 1, 1000);
        return config;
    }

    /// <summary>
    /// Compares the frame of the callback with the first frame in which an independent probe finds
    /// all particles and sound finished, so a finish that is one frame early or late fails.
    /// </summary>
    [Theory]
    [InlineData(0f)]   // the particles decide
    [InlineData(1.5f)] // the sound outlasts them
    public void AOneShotEffectFinishesInTheFirstFrameItsParticlesAndSoundAreDone(float soundSeconds)
    {
        using var host = NewHost();
        var probeObject = new GameObject("Probe"); // updates before the effect
        var go = new GameObject("Sparks");
        var child = new GameObject("Child");
        child.transform.SetParent(go.transform, false);
        var first = AddParticles(go, 0.2f);
        var second = AddParticles(child, 0.6f);
        var effect = go.AddComponent<Effect>();
        if (soundSeconds > 0) effect.audioConfig = Sound(soundSeconds);
        effect.Initialize(null, null, 0);

        var probe = probeObject.AddComponent<FinishProbe>();
        // The pattern also holds when there is no AudioSource at all, so the silent row depends on
        // the two particle systems alone.
        probe.condition = () =>
            !first.isPlaying && !first.IsAlive() && !second.isPlaying && !second.IsAlive() &&
            go.GetComponent<AudioSource>() is not { isPlaying: true };
        var events = new List<(Effect, Effect.EffectEventType, int, float)>();
        effect.eventCallBack = (e, type) => events.Add((e, type, Time.frameCount, Time.time));

        host.Step(60, Dt);

        // Single fails both when the callback never ran and when it ran twice during the 60
        // frames.
        var (who, what, frame, time) = Assert.Single(events);
        Assert.Same(effect, who);
        Assert.Equal(Effect.EffectEventType.FINISHED, what);
        Assert.Equal(probe.firstTrueFrame, frame);
        // A lower bound that does not rely on the probe: the child's particles live 0.6 s, and the
        // sound must have played its full length.
        Assert.True(time >= 0.6f && time >= soundSeconds);
        // Owned by no pool: deactivated, not destroyed.
        Assert.False(go.activeSelf);
        Assert.True(go != null);
    }

    /// <summary>
    /// Steps of 0.25 s are exact in binary, so the limit can be tested sharply. Activated at 1 s,
    /// the effect has run exactly 2.5 s at 3.5 s, which is not yet more than its play time, so it
    /// ends at 3.75 s. NaN marks the rows that must never finish.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, 3.75f)]        // activated at 1 s: the first frame more than 2.5 s later
    [InlineData(2.5f, 0f, float.NaN)]    // a stopped game clock holds it
    [InlineData(-1f, 1f, float.NaN)]     // loops until somebody destroys it
    public void ATimedEffectFinishesByTheGameClockAfterItsActivation(float playTime, float timeScale, float finishedAt)
    {
        using var host = NewHost();
        var go = new GameObject("Timed");
        var effect = go.AddComponent<Effect>();
        // The effect lives one frame and is then off for three, which brings the clock to 1 s.
        // Counting from its creation would end it before 3.75 s and fail the first row.
        host.Step(1, 0.25f);
        go.SetActive(false);
        host.Step(3, 0.25f);
        float? finished = null;
        effect.eventCallBack = (_, _) => finished = Time.time;

        go.SetActive(true);
        effect.Initialize(null, null, playTime);
        // Set only after the activation, so that it happens at 1 s in each row, including the one
        // with the stopped clock.
        Time.timeScale = timeScale;
        // Forty frames are 10 s at normal scale, far beyond the expected 3.75 s, so a missing
        // callback is not just a short run.
        host.Step(40, 0.25f);

        if (float.IsNaN(finishedAt))
        {
            Assert.Null(finished);
            Assert.True(go.activeSelf);
        }
        else
        {
            Assert.Equal(finishedAt, finished);
            Assert.False(go.activeSelf);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMuteFlagKeepsAnEffectSilentAtStartAndWhenEnabledAgain(bool mute)
    {
        using var host = NewHost();
        try
        {
            AudioManager.Mute(mute);
            var go = new GameObject("Loud");
            var effect = go.AddComponent<Effect>();
            effect.audioConfig = Sound(10f);
            // A looping effect does not finish by itself, so a silent source cannot come from the
            // effect having ended.
            effect.Initialize(null, null, Effect.LOOP_TIME);
            host.Step();
            // The test adds no AudioSource itself; one must be on the object by the end of the
            // first frame, even when muted.
            var source = go.GetComponent<AudioSource>()!;
            Assert.Equal(!mute, source.isPlaying);
            Assert.False(source.playOnAwake);
            Assert.Equal(0f, source.spatialBlend);

            go.SetActive(false);
            host.Step();
            go.SetActive(true);
            // Checked without another step: switching the object on must itself restart the sound,
            // or leave it silent when muted.
            Assert.Equal(!mute, source.isPlaying);
        }
        finally
        {
            // The flag is set through a static call and would outlast this test, so it is cleared
            // even when an assertion fails.
            AudioManager.Mute(false);
        }
    }

    [Fact]
    public void SortingReachesEveryParticleRendererWithTheConfiguredOffset()
    {
        using var host = NewHost();
        SortingLayer.Define("Effects");
        var go = new GameObject("Sparks");
        var child = new GameObject("Child");
        var bare = new GameObject("Bare");
        child.transform.SetParent(go.transform, false);
        bare.transform.SetParent(go.transform, false);
        AddParticles(go, 1f);
        AddParticles(child, 1f);
        // A system without a renderer must be passed over without stopping the sorting of the
        // others.
        AddParticles(bare, 1f, renderer: false);
        var effect = go.AddComponent<Effect>();
        effect.configSortingOrder = 3;

        effect.SetSorting("Effects", 10);

        foreach (var r in new[] { go, child }.Select(o => o.GetComponent<ParticleSystemRenderer>()!))
        {
            Assert.Equal("Effects", r.sortingLayerName);
            // The requested order 10 plus the configured offset 3.
            Assert.Equal(13, r.sortingOrder);
        }
        // The base keeps the requested 10; the offset goes only into the renderers' order.
        Assert.Equal(10, effect.baseSortingOrder);
    }

    [Fact]
    public void UnscaledEffectsSwitchTheirParticlesToTheUnscaledClockWhenTheyStart()
    {
        using var host = NewHost();
        var go = new GameObject("Sparks");
        var ps = AddParticles(go, 1f);
        var effect = go.AddComponent<Effect>();
        effect.unscaleTime = true;
        // Setting the flag changes nothing yet; the particles are switched during the first frame.
        Assert.False(ps.main.useUnscaledTime);

        host.Step();

        Assert.True(ps.main.useUnscaledTime);
    }

    [Fact]
    public void TheTwoPlacementsSetTheWorldPoseOrTheTemplatesLocalPoseUnderTheParent()
    {
        using var host = NewHost();
        var template = new GameObject("Template");
        template.transform.localPosition = new Vector3(0, 2, 0);
        template.transform.localRotation = Quaternion.CreateFromYawPitchRoll(1f, 0, 0);
        template.transform.localScale = new Vector3(2, 2, 2);
        var parent = new GameObject("Tower");
        parent.transform.position = new Vector3(10, 0, 0);
        var effect = new GameObject("Fx").AddComponent<Effect>();
        var rotation = Quaternion.CreateFromYawPitchRoll(0, 0.5f, 0);

        // Under a parent the template's local pose is taken over, so the local (0, 2, 0) below a
        // tower at x = 10 gives the world position (10, 2, 0).
        effect.Initialize(parent, template, 3f);
        Assert.Same(parent.transform, effect.transform.parent);
        Assert.Equal(new Vector3(0, 2, 0), effect.transform.localPosition);
        Assert.Equal(new Vector3(10, 2, 0), effect.transform.position);
        Assert.Equal(template.transform.localRotation, effect.transform.localRotation);
        Assert.Equal(new Vector3(2, 2, 2), effect.transform.localScale);
        Assert.Same(parent, effect.owner);
        // The play time selects the mode: a positive value is a timed run, LOOP_TIME (-1) keeps
        // looping and 0 is a one-shot. The two later calls check the other modes on the same
        // effect, so old flags must be overwritten.
        Assert.Equal((3f, false, false), (effect.playTime, effect.keepLooping, effect.isOneShot));

        // Reuses the effect that still hangs under the tower. This placement must detach it and
        // take position and rotation from the arguments, while the scale still comes from the
        // template.
        effect.Initialize(template, new Vector3(5, 6, 7), rotation, template, Effect.LOOP_TIME);
        Assert.Null(effect.transform.parent);
        Assert.Equal(new Vector3(5, 6, 7), effect.transform.position);
        Assert.Equal(rotation, effect.transform.rotation);
        Assert.Equal(new Vector3(2, 2, 2), effect.transform.localScale);
        Assert.Same(template, effect.owner);
        Assert.Equal((-1f, true, false), (effect.playTime, effect.keepLooping, effect.isOneShot));

        effect.Initialize(null, template, 0);
        Assert.Equal((0f, false, true), (effect.playTime, effect.keepLooping, effect.isOneShot));
        effect.SetScale(0.5f);
        // The scale is replaced, not multiplied: 0.5 times the template's 2 would give 1.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), effect.transform.localScale);
    }

    /// <summary>
    /// What the finish callback does to the effect while the effect is still in the middle of
    /// finishing.
    /// </summary>
    public enum FinishHandler
    {
        None,
        Deactivates, // only switches the object off: the effect must still go back
        GivesBack, // gives it back itself: it must not be queued twice
        HandsOutAgain, // gives it back and takes it again: its new life must not be cut short
    }

    [Theory]
    [InlineData(FinishHandler.None)]
    [InlineData(FinishHandler.Deactivates)]
    [InlineData(FinishHandler.GivesBack)]
    [InlineData(FinishHandler.HandsOutAgain)]
    public void AFinishedPoolEffectTellsItsOwnerAndGoesBackToItsQueueOnce(FinishHandler handler)
    {
        using var world = new EffectWorld();
        world.Template("plain", EffectWorld.Plain);
        world.EffectConfigAt("fx/a", "plain");
        // With a limit of one live effect, CanEffectInstantial shows directly whether the slot is
        // held or free.
        EffectWorld.Manager.SetMaxEffectCount("fx/a", 1);
        // Play time 0 on a template with nothing to play makes a one-shot that is over in the next
        // step.
        var effect = world.Generate("fx/a", 0)!;
        int idSeen = -1;
        Effect? again = null;
        effect.eventCallBack = (e, _) =>
        {
            // Read inside the callback because the id must still be valid there; it is 0 once the
            // effect is back in the pool.
            idSeen = e.gid;
            if (handler == FinishHandler.Deactivates) e.gameObject.SetActive(false);
            if (handler is FinishHandler.GivesBack or FinishHandler.HandsOutAgain) EffectManager.Destroy(e.gid);
            if (handler == FinishHandler.HandsOutAgain)
            {
                // Cleared before the effect is taken again, so this handler does not run for the
                // new life. LOOP_TIME then keeps that life from ending by itself.
                e.eventCallBack = null;
                EffectManager.Generate(null, "fx/a", Effect.LOOP_TIME, got => again = got);
            }
        };
        int id = effect.gid;

        world.Host.Step();

        Assert.Equal(id, idSeen);
        Assert.Null(EffectManager.GetEffect(id));
        Assert.True(EffectWorld.Manager.TryGetEffectCache("fx/a", out var cache));
        if (handler == FinishHandler.HandsOutAgain)
        {
            Assert.Same(effect, again);
            // The same object returns under a higher id, so the old id finds nothing and cannot
            // reach the new life.
            Assert.True(effect.gid > id);
            Assert.Same(effect, EffectManager.GetEffect(effect.gid));
            Assert.True(effect.gameObject.activeSelf);
            Assert.Empty(cache.queue!);
            Assert.False(EffectWorld.Manager.CanEffectInstantial("fx/a")); // the one slot is taken again
            return;
        }
        Assert.Equal(0, effect.gid);
        Assert.False(effect.gameObject.activeSelf);
        Assert.Same(world.Container, effect.transform.parent);
        // Exactly one entry: none would mean the effect was lost, two that it was queued by both
        // the handler and the finish.
        Assert.Single(cache.queue!);
        Assert.True(EffectWorld.Manager.CanEffectInstantial("fx/a")); // the live-limit slot is free
    }
}
