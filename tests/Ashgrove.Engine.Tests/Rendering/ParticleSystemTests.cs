/*
 * Steps particle systems through time and checks when they emit, how many particles live and when
 * they count as alive or stopped. MakeSystem builds a system that starts playing on activation,
 * and the tests advance it in steps of Dt, working out the expected counts from rate, lifetime and
 * elapsed time. Further tests cover parents with children, unscaled time, bursts, pausing,
 * simulation space, pooling by deactivation and copying. Where the exact step of a birth or death
 * may differ by one, counts are checked as a range.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// At the default rate of 20 per second, one step of 0.05 s is worth one particle.
    /// </summary>
    private const float Dt = 0.05f;

    /// <summary>
    /// The defaults settle at rate * lifetime = 20 * 0.5 = 10 live particles, which is why several
    /// tests expect 8 to 11.
    /// </summary>
    private static ParticleSystem MakeSystem(string name, bool loop = false, float duration = 1f, float lifetime = 0.5f, float rate = 20f, Transform? parent = null)
    {
        var go = new GameObject(name);
        // The settings and the parent are put in place while the object is inactive, because
        // activation starts the system. Otherwise it would begin playing before they were set.
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = loop;
        ps.main.duration = duration;
        ps.main.startLifetime = lifetime;
        ps.emission.rateOverTime = rate;
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_system_that_does_not_loop_is_alive_while_it_emits_and_its_particles_live_then_stops()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem("Smoke");
        Assert.True(ps.isPlaying);

        host.Step(10, Dt); // 0.5 s: emitting
        Assert.True(ps.IsAlive());
        Assert.True(ps.isEmitting);
        Assert.InRange(ps.particleCount, 8, 11);

        // Emission ended at 1.0 s, but a particle born just before that lives until about 1.5 s.
        // Not emitting and not alive are therefore two different moments.
        host.Step(12, Dt); // 1.1 s: the cycle is over, the last particles still live
        Assert.False(ps.isEmitting);
        Assert.True(ps.IsAlive());
        Assert.True(ps.particleCount > 0);

        host.Step(10, Dt); // 1.6 s: every particle has died
        Assert.False(ps.IsAlive());
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_looping_system_keeps_emitting_past_its_duration()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem("Fire", loop: true);
        host.Step(60, Dt); // three cycles
        Assert.True(ps.isEmitting);
        Assert.InRange(ps.particleCount, 8, 11);
        // The time is the position within the current cycle, so after 3 s it is still no more than
        // the duration of 1.
        Assert.InRange(ps.time, 0f, 1f);
    }

    [Fact]
    public void Stop_reaches_children_and_alive_counts_them_until_their_particles_die()
    {
        using var host = new HeadlessHost();
        var parent = MakeSystem("Parent", loop: true, lifetime: 0.2f);
        var child = MakeSystem("Child", loop: true, lifetime: 1f, parent: parent.transform);
        host.Step(10, Dt);

        // With no arguments, Stop reaches the child too and only ends emission. Particles already
        // born live on.
        parent.Stop();

        Assert.False(parent.isPlaying);
        Assert.False(child.isPlaying);
        Assert.False(child.isEmitting);
        host.Step(6, Dt); // 0.3 s: the parent's short-lived particles are gone, the child's are not
        Assert.Equal(0, parent.particleCount);
        // Passing false asks about this system alone. The default also counts the child, whose
        // particles live for 1 s.
        Assert.False(parent.IsAlive(false));
        Assert.True(parent.IsAlive());
        // Now 1.1 s after the stop, longer than the child's lifetime of 1 s.
        host.Step(16, Dt);
        Assert.False(parent.IsAlive());

        parent.Play();
        Assert.True(child.isPlaying);
        host.Step(2, Dt);
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        // Clearing takes effect at once, so no step is needed before the count is read.
        Assert.Equal(0, child.particleCount);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Stop_without_children_leaves_children_playing()
    {
        using var host = new HeadlessHost();
        var parent = MakeSystem("Parent", loop: true);
        var child = MakeSystem("Child", loop: true, parent: parent.transform);
        parent.Stop(false);
        Assert.False(parent.isPlaying);
        Assert.True(child.isPlaying);
    }

    [Fact]
    public void Unscaled_systems_run_while_the_time_scale_is_zero()
    {
        using var host = new HeadlessHost();
        var scaled = MakeSystem("Scaled", loop: true);
        var unscaled = MakeSystem("Unscaled", loop: true);
        unscaled.main.useUnscaledTime = true;
        // Set after both systems are built but before any step, so the scaled one never gets any
        // time and stays at 0, while the other gets the full 10 * 0.05 = 0.5 s.
        Time.timeScale = 0f;

        host.Step(10, Dt);

        Assert.Equal(0, scaled.particleCount);
        Assert.Equal(0f, scaled.time);
        Assert.InRange(unscaled.particleCount, 8, 11);
        Assert.Equal(0.5f, unscaled.time, 3);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_respect_the_particle_limit()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem("Burst", loop: true, duration: 1f, lifetime: 5f, rate: 0f);
        ps.emission.SetBursts([new ParticleSystemBurst(0f, 7), new ParticleSystemBurst(0.5f, 3)]);
        ps.main.maxParticles = 12;
        // Activation had already started the system before the bursts were set. Stopping, clearing
        // and playing again begins a new cycle at time 0 with them in place.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.Play();

        host.Step(1, Dt);
        Assert.Equal(7, ps.particleCount);
        // At 0.55 s the second burst has fired: 7 + 3 = 10. At 1.05 s the next cycle asks for 7
        // more, but only 2 fit under the limit of 12. The lifetime of 5 s keeps deaths out of the
        // sum.
        host.Step(10, Dt);
        Assert.Equal(10, ps.particleCount);
        host.Step(10, Dt); // the next cycle's first burst only partly fits
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void Pause_freezes_particles_and_play_resumes_them()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem("Sparks", loop: true);
        host.Step(4, Dt);
        ps.Pause();
        int count = ps.particleCount;
        float t = ps.time;
        // One second is longer than the 0.5 s lifetime, so the count would not survive this if
        // particles went on ageing.
        host.Step(20, Dt);
        Assert.True(ps.isPaused);
        Assert.Equal(count, ps.particleCount);
        Assert.Equal(t, ps.time);
        ps.Play();
        host.Step(1, Dt);
        Assert.True(ps.isPlaying);
        // The pause came at 0.2 s of a 1 s cycle, so one more step cannot wrap the time back below
        // t.
        Assert.True(ps.time > t);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_system_moves_and_local_ones_follow()
    {
        using var host = new HeadlessHost();
        var world = MakeSystem("World", loop: true, lifetime: 5f, rate: 0f);
        var local = MakeSystem("Local", loop: true, lifetime: 5f, rate: 0f);
        world.main.simulationSpace = ParticleSystemSimulationSpace.World;
        foreach (var ps in new[] { world, local })
        {
            // With no speed and no shape, the particle is born at the system's origin and stays
            // there, so only the later move can explain a difference.
            ps.main.startSpeed = 0f;
            ps.shape.enabled = false;
            ps.Emit(1);
            ps.transform.position = new Vector3(100, 0, 0);
        }
        host.Step(1, Dt);

        // Particle positions are kept in simulation space, and this matrix takes them to the
        // world. The world particle stays at the origin, while the local one is carried to x =
        // 100.
        Assert.Equal(Vector3.Zero, Vector3.Transform(world.Particles[0].position, world.simulationToWorldMatrix));
        Assert.Equal(new Vector3(100, 0, 0), Vector3.Transform(local.Particles[0].position, local.simulationToWorldMatrix));
    }

    [Fact]
    public void Deactivating_clears_and_reactivating_restarts_a_play_on_awake_system()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem("Pooled");
        // Two seconds is past the last death at about 1.5 s, so the system has ended by itself
        // before it is switched off and on.
        host.Step(40, Dt);
        Assert.False(ps.IsAlive());
        ps.gameObject.SetActive(false);
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        host.Step(2, Dt);
        Assert.True(ps.particleCount > 0);
    }

    [Fact]
    public void Instances_of_a_template_get_their_own_settings_and_start_afresh()
    {
        using var host = new HeadlessHost();
        var template = MakeSystem("Template", loop: true);
        template.emission.SetBursts([new ParticleSystemBurst(0f, 4)]);
        template.shape.shapeType = ParticleSystemShapeType.Sphere;
        var beam = template.gameObject.AddComponent<LineRenderer>();
        beam.SetPositions([Vector3.One, Vector3.UnitY, Vector3.UnitZ]);
        host.Step(5, Dt);

        // The template is copied while it is running, 0.25 s into its cycle. The copy takes its
        // settings but none of its live particles.
        var copy = EngineObject.Instantiate(template.gameObject).GetComponent<ParticleSystem>()!;
        copy.main.duration = 9f;
        // Changes to the copy must not show in the template, so the duration and the burst list
        // may not be shared between the two.
        copy.emission.SetBurst(0, new ParticleSystemBurst(0f, 1));

        Assert.Equal(1f, template.main.duration);
        Assert.Equal(4, template.emission.GetBurst(0).count.constant);
        Assert.Equal(ParticleSystemShapeType.Sphere, copy.shape.shapeType);
        Assert.True(copy.isPlaying);
        Assert.Equal(0, copy.particleCount);
        // The line's points must come along as well, including their count.
        var line = copy.GetComponent<LineRenderer>()!;
        Assert.Equal(3, line.positionCount);
        Assert.Equal(Vector3.UnitZ, line.GetPosition(2));
    }
}
