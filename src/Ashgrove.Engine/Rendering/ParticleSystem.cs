/*
 * Emits, moves and retires particles in a fixed-size array whose first count slots are the live
 * ones. StepAll walks the current world's list of enabled systems and calls Step, which ages and
 * moves the particles first and then lets RunEmission cut the time into intervals for
 * EmitInterval, which calls EmitOne for each birth. Two things steer this: state says whether the
 * system plays, and emitting says whether new particles may still appear. PlaySelf must set up the
 * generator, delay and burst counters before emission runs. The public controls go through ForEach
 * to reach child systems.
 */
using System.Numerics;

namespace Ashgrove.Engine.Rendering;

/// <summary>
/// A CPU particle emitter, simulated once per frame after LateUpdate on the game clock (or the
/// unscaled clock when <see cref="ParticleSystemMainModule.useUnscaledTime"/> is set). Play,
/// Stop, Pause, Clear, Simulate and IsAlive reach the particle systems of child objects too
/// unless told otherwise. A system with play-on-awake starts each time its object is activated
/// and is stopped and cleared when the object is deactivated, so a pooled effect starts afresh.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);
    private const int MaxParticleLimit = 100_000;
    private static List<ParticleSystem> Enabled => EngineWorld.Current.particles;

    [SerializeField] private ParticleSystemMainModule mainField = new();
    [SerializeField] private ParticleSystemEmissionModule emissionField = new();
    [SerializeField] private ParticleSystemShapeModule shapeField = new();
    [SerializeField] private ParticleSystemColorOverLifetimeModule colorOverLifetimeField = new();
    [SerializeField] private ParticleSystemSizeOverLifetimeModule sizeOverLifetimeField = new();
    [SerializeField] private bool useAutoRandomSeedField = true;
    [SerializeField] private uint randomSeedField;

    /// <summary>
    /// The array length is the particle cap; slots from count onwards hold stale data and must not
    /// be read.
    /// </summary>
    private Particle[] particles = [];
    private int count;
    private PlayState state = PlayState.Stopped;
    /// <summary>
    /// Separate from state: a non-looping system stops emitting at the end of its cycle but stays
    /// Playing until its last particle dies.
    /// </summary>
    private bool emitting;
    private float cycleTime;
    private float delayLeft;
    /// <summary>
    /// The fraction of a particle owed by the emission rate, carried into the next interval.
    /// </summary>
    private float rateCarry;
    /// <summary>
    /// For each burst, by index, how many of its repeats have been used in the current emission
    /// cycle.
    /// </summary>
    private int[] burstsFired = [];
    private ParticleRandom rng = new(1);
    private Bounds simBounds;
    /// <summary>
    /// False means simBounds is empty, so that Grow starts a new box instead of stretching the
    /// default one from the origin.
    /// </summary>
    private bool hasBounds;
    private bool enabledInList;

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    public ParticleSystemMainModule main => mainField;

    public ParticleSystemEmissionModule emission => emissionField;

    public ParticleSystemShapeModule shape => shapeField;

    public ParticleSystemColorOverLifetimeModule colorOverLifetime => colorOverLifetimeField;

    public ParticleSystemSizeOverLifetimeModule sizeOverLifetime => sizeOverLifetimeField;

    public bool useAutoRandomSeed
    {
        get => useAutoRandomSeedField;
        set => useAutoRandomSeedField = value;
    }

    public uint randomSeed
    {
        get => randomSeedField;
        set => randomSeedField = value;
    }

    public bool isPlaying => state == PlayState.Playing;

    public bool isPaused => state == PlayState.Paused;

    public bool isStopped => state == PlayState.Stopped;

    public bool isEmitting => emitting && state == PlayState.Playing;

    public int particleCount => count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time
    {
        get => cycleTime;
        set => cycleTime = Math.Clamp(value, 0f, Math.Max(0f, mainField.duration));
    }

    /// <summary>Bounds of the live particles in simulation space.</summary>
    public Bounds simulationBounds => simBounds;

    /// <summary>Takes the particles' simulation space to world space.</summary>
    public Matrix4x4 simulationToWorldMatrix =>
        mainField.simulationSpace == ParticleSystemSimulationSpace.World ? Matrix4x4.Identity : transform.localToWorldMatrix;

    public void Play() => Play(true);

    public void Play(bool withChildren) => ForEach(this, withChildren, static ps => ps.PlaySelf());

    public void Stop() => Stop(true, ParticleSystemStopBehavior.StopEmitting);

    public void Stop(bool withChildren) => Stop(withChildren, ParticleSystemStopBehavior.StopEmitting);

    public void Stop(bool withChildren, ParticleSystemStopBehavior stopBehavior)
    {
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) ForEach(this, withChildren, static ps => ps.StopSelf(true));
        else ForEach(this, withChildren, static ps => ps.StopSelf(false));
    }

    public void Pause() => Pause(true);

    public void Pause(bool withChildren) => ForEach(this, withChildren, static ps =>
    {
        // A stopped system with particles left is paused too, which freezes them; a stopped and
        // empty one stays stopped.
        if (ps.state == PlayState.Playing || ps.count > 0) ps.state = PlayState.Paused;
    });

    public void Clear() => Clear(true);

    public void Clear(bool withChildren) => ForEach(this, withChildren, static ps => ps.ClearSelf());

    /// <summary>True while emitting (a start delay included) or while any particle lives.</summary>
    public bool IsAlive() => IsAlive(true);

    public bool IsAlive(bool withChildren)
    {
        if (AliveSelf()) return true;
        return withChildren && AnyChildAlive(transform);
    }

    /// <summary>
    /// Fast-forwards by <paramref name="t"/> seconds (from the start when <paramref name="restart"/>)
    /// and leaves the system paused there.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true, bool fixedTimeStep = true)
    {
        ForEach(this, withChildren, ps => ps.SimulateSelf(t, restart, fixedTimeStep));
    }

    private void SimulateSelf(float span, bool restart, bool fixedTimeStep)
    {
        // PlaySelf only does a full start from Stopped, so a restart has to force that state
        // first. Without a restart, the run continues from where the system is.
        if (restart)
        {
            ClearSelf();
            state = PlayState.Stopped;
        }
        PlaySelf();
        float step = fixedTimeStep ? 1f / 30f : span;
        // Fixed steps are 1/30 s with a shorter last one: 0.05 s runs as about 0.033 and 0.017.
        // The 1e-6 limit keeps rounding leftovers from causing an extra tiny step.
        for (float left = span; left > 1e-6f; left -= step) Step(Math.Min(step, left));
        // A system that ended during the run has already gone to Stopped and is left so.
        if (AliveSelf()) state = PlayState.Paused;
    }

    /// <summary>Emits <paramref name="emitCount"/> particles now, playing or not.</summary>
    public void Emit(int emitCount)
    {
        // Brings the array to the current maxParticles; before the first play it is still empty
        // and EmitOne would drop everything.
        EnsureCapacity();
        for (int i = 0; i < emitCount; i++) EmitOne();
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, count);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>The live particles, without a copy (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    public void SetParticles(Particle[] source, int size)
    {
        EnsureCapacity();
        // Particles beyond the cap are dropped, and the bounds are rebuilt because the old ones
        // described other particles.
        count = Math.Min(Math.Min(size, source.Length), particles.Length);
        Array.Copy(source, particles, count);
        RecomputeBounds();
    }

    protected internal override void OnEnable()
    {
        // The flag keeps the system from being listed, and so stepped, twice.
        if (!enabledInList)
        {
            Enabled.Add(this);
            enabledInList = true;
        }
        // Children are left out because each system follows its own playOnAwake when it is
        // enabled.
        if (mainField.playOnAwake) Play(false);
    }

    protected internal override void OnDisable()
    {
        Unlist();
        ClearSelf();
        emitting = false;
        state = PlayState.Stopped;
    }

    protected internal override void OnDestroy() => Unlist();

    private void Unlist()
    {
        if (!enabledInList) return;
        Enabled.Remove(this);
        enabledInList = false;
    }

    internal static void StepAll()
    {
        var enabled = Enabled;
        // Walks backwards so that removing an entry does not make the loop skip one.
        for (int i = enabled.Count - 1; i >= 0; i--)
        {
            var ps = enabled[i];
            if (ps.IsDestroyed)
            {
                enabled.RemoveAt(i);
                continue;
            }
            // Stopped systems still move the particles they have left.
            if (ps.state == PlayState.Paused || (ps.state == PlayState.Stopped && ps.count == 0)) continue;
            float dt = ps.mainField.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            // A negative speed counts as zero, and Step does nothing for a zero step.
            ps.Step(dt * Math.Max(0f, ps.mainField.simulationSpeed));
        }
    }

    private static void ForEach(ParticleSystem root, bool withChildren, Action<ParticleSystem> action)
    {
        action(root);
        if (withChildren) ForEachChild(root.transform, action);
    }

    /// <summary>
    /// Depth first, each parent before its children; objects without a particle system are still
    /// descended into, so deeper systems are reached.
    /// </summary>
    private static void ForEachChild(Transform t, Action<ParticleSystem> action)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            var ps = go.GetComponent<ParticleSystem>();
            if (ps != null) action(ps);
            ForEachChild(children[i], action);
        }
    }

    private static bool AnyChildAlive(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var ps = children[i].gameObject.GetComponent<ParticleSystem>();
            if (ps != null && ps.AliveSelf()) return true;
            if (AnyChildAlive(children[i])) return true;
        }
        return false;
    }

    /// <summary>
    /// A start delay counts as alive because emitting is set as soon as play starts.
    /// </summary>
    private bool AliveSelf() => count > 0 || (emitting && state != PlayState.Stopped);

    private void PlaySelf()
    {
        // Resuming keeps the cycle time, generator and burst counters; only a start from Stopped
        // resets them.
        if (state == PlayState.Paused)
        {
            state = PlayState.Playing;
            return;
        }
        if (state == PlayState.Playing) return;
        EnsureCapacity();
        if (useAutoRandomSeedField)
        {
            var world = EngineWorld.Current;
            // The seed is shared by the world and moves on with each such start, so the sequence a
            // system gets depends on the starts before it.
            world.particleSeed = world.particleSeed * 1664525u + 1013904223u;
            rng = new ParticleRandom(world.particleSeed);
        }
        else
        {
            // A fixed seed repeats the same draws at each start.
            rng = new ParticleRandom(randomSeedField);
        }
        // Has to come before the prewarm below, since Step emits only while Playing.
        state = PlayState.Playing;
        emitting = true;
        cycleTime = 0f;
        rateCarry = 0f;
        delayLeft = Math.Max(0f, mainField.startDelay.Evaluate(rng.Next01()));
        ResetBursts();
        // Runs one whole cycle at once, so a looping effect appears already filled; a 5 s duration
        // costs about 150 steps inside this call. The start delay is skipped.
        if (mainField.prewarm && mainField.loop)
        {
            delayLeft = 0f;
            for (float left = mainField.duration; left > 1e-6f; left -= 1f / 30f) Step(Math.Min(1f / 30f, left));
        }
    }

    private void StopSelf(bool clear)
    {
        emitting = false;
        state = PlayState.Stopped;
        if (clear) ClearSelf();
    }

    /// <summary>
    /// Leaves state and emitting alone, so a playing system goes on emitting after a clear.
    /// </summary>
    private void ClearSelf()
    {
        count = 0;
        simBounds = default;
        hasBounds = false;
    }

    private void EnsureCapacity()
    {
        // The cap is held to 0..MaxParticleLimit, so 250000 becomes 100000. Lowering it below
        // count drops the particles at the end of the array.
        int max = Math.Clamp(mainField.maxParticles, 0, MaxParticleLimit);
        if (particles.Length == max) return;
        var next = new Particle[max];
        count = Math.Min(count, max);
        Array.Copy(particles, next, count);
        particles = next;
    }

    private void ResetBursts()
    {
        if (burstsFired.Length != emissionField.bursts.Length) burstsFired = new int[emissionField.bursts.Length];
        else Array.Clear(burstsFired);
    }

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        if (particles.Length != Math.Clamp(mainField.maxParticles, 0, MaxParticleLimit)) EnsureCapacity();
        // Existing particles move before new ones are born, so a newborn is neither aged nor moved
        // in its first step.
        UpdateParticles(dt);
        if (emitting && state == PlayState.Playing) RunEmission(dt);
        // Playing ends by itself only when nothing more will be emitted and no particle is left.
        if (!emitting && count == 0 && state == PlayState.Playing) state = PlayState.Stopped;
    }

    private void RunEmission(float dt)
    {
        float left = dt;
        // Only the time left after the delay reaches emission: a 0.1 s step with 0.04 s of delay
        // left emits for 0.06 s.
        if (delayLeft > 0f)
        {
            float used = Math.Min(delayLeft, left);
            delayLeft -= used;
            left -= used;
        }
        float duration = mainField.duration;
        if (duration <= 0f)
        {
            // A zero-length cycle fires its bursts once and ends (or fires them every frame when looping).
            EmitInterval(0f, 0f, 0f, true);
            if (mainField.loop) ResetBursts();
            else emitting = false;
            return;
        }
        // One step can cross cycle ends. With a duration of 1, a cycle time of 0.9 and 0.3 s left,
        // it emits for 0.9 to 1 and, when looping, then for 0 to 0.2 of the next cycle.
        while (left > 0f && emitting)
        {
            float t0 = cycleTime;
            float span = Math.Min(left, duration - t0);
            float t1 = t0 + span;
            bool cycleEnds = t1 >= duration;
            EmitInterval(t0, t1, span, cycleEnds);
            left -= span;
            if (cycleEnds)
            {
                if (mainField.loop)
                {
                    cycleTime = 0f;
                    // Burst counters belong to one cycle; without this, bursts would fire in the
                    // first loop only.
                    ResetBursts();
                }
                else
                {
                    cycleTime = duration;
                    emitting = false;
                }
            }
            else
            {
                cycleTime = t1;
            }
        }
    }

    private void EmitInterval(float t0, float t1, float span, bool cycleEnds)
    {
        if (!emissionField.enabled) return;
        // Drawn anew for each interval, so a random rate varies from step to step.
        float rate = emissionField.rateOverTime.Evaluate(rng.Next01());
        if (rate > 0f && span > 0f)
        {
            // At rate 25 an interval of 0.1 s owes 2.5 particles: 2 are emitted and 0.5 is
            // carried, so the next such interval emits 3.
            rateCarry += rate * span;
            int n = (int)rateCarry;
            rateCarry -= n;
            for (int i = 0; i < n; i++) EmitOne();
        }
        var bursts = emissionField.bursts;
        // The bursts may have been replaced since the start; new counters keep the index in range.
        if (burstsFired.Length != bursts.Length) burstsFired = new int[bursts.Length];
        for (int b = 0; b < bursts.Length; b++)
        {
            var burst = bursts[b];
            // A cycle count of zero or less still fires once.
            int cycles = Math.Max(1, burst.cycleCount);
            while (burstsFired[b] < cycles)
            {
                float at = burst.time + burstsFired[b] * Math.Max(0f, burst.repeatInterval);
                // A burst due exactly at t1 waits for the next interval, except at the end of the
                // cycle, where one due at the duration itself still fires. The negated form also
                // leaves the loop when the time is NaN.
                if (!(at < t1 || (cycleEnds && at <= mainField.duration))) break;
                // Counted before the chance is drawn, so a failed draw uses up the repeat and the
                // loop moves on.
                burstsFired[b]++;
                if (burst.probability < 1f && rng.Next01() >= burst.probability) continue;
                int n = (int)MathF.Round(burst.count.Evaluate(rng.Next01()));
                for (int i = 0; i < n; i++) EmitOne();
            }
        }
    }

    private void EmitOne()
    {
        // At the cap the birth is dropped, not postponed.
        if (count >= particles.Length) return;
        var main = mainField;
        ParticleShapeSampler.Sample(shapeField, ref rng, out var pos, out var dir);
        float speed = main.startSpeed.Evaluate(rng.Next01());
        var vel = dir * speed;
        // World-space particles take the emitter's placement once, at birth, and do not follow it
        // afterwards.
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            pos = transform.TransformPoint(pos);
            vel = transform.TransformDirection(vel);
        }
        // The floor keeps the lifetime positive, so normalizedAge starts at 0 instead of reporting
        // a dead particle.
        float life = Math.Max(1e-4f, main.startLifetime.Evaluate(rng.Next01()));
        float size = main.startSize.Evaluate(rng.Next01());
        var color = main.startColor.Evaluate(rng.Next01());
        // Slots are reused without being cleared, so every field of Particle has to be set here.
        ref var p = ref particles[count++];
        p.position = pos;
        p.velocity = vel;
        p.rotation = main.startRotation.Evaluate(rng.Next01());
        p.startSize = size;
        p.size = size;
        p.startColor = color;
        p.color = color;
        p.startLifetime = life;
        p.remainingLifetime = life;
        p.randomSeed = rng.NextUInt();
        // Sets the size at age 0, which the bounds on the next line need.
        ApplyLifetimeModules(ref p);
        Grow(p.position, p.size);
    }

    private void UpdateParticles(float dt)
    {
        if (count == 0) return;
        // A random range is taken at its midpoint for all particles: 0 to 2 acts as 1. The result
        // is the velocity change for this step.
        var g = Gravity * mainField.gravityModifier.Evaluate(0.5f) * dt;
        // Local-space velocities need gravity turned into local axes, so that particles still fall
        // downwards in the world when the object is rotated.
        if (mainField.simulationSpace == ParticleSystemSimulationSpace.Local && g != Vector3.Zero) g = transform.InverseTransformDirection(g);
        hasBounds = false;
        simBounds = default;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                // The last live particle fills the gap, and i steps back so that it is updated
                // too. With 5 alive and slot 1 dying, slot 4 moves to 1 and count becomes 4; array
                // order is therefore not birth order.
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
            ApplyLifetimeModules(ref p);
            Grow(p.position, p.size);
        }
    }

    private void ApplyLifetimeModules(ref Particle p)
    {
        float age = p.normalizedAge;
        // Worked out from the start values, not the current ones, so the factors do not pile up
        // from step to step.
        p.color = colorOverLifetimeField.enabled ? p.startColor * colorOverLifetimeField.color.Evaluate(age) : p.startColor;
        p.size = sizeOverLifetimeField.enabled ? p.startSize * sizeOverLifetimeField.size.Evaluate(age) * sizeOverLifetimeField.sizeMultiplier : p.startSize;
    }

    private void Grow(Vector3 at, float size)
    {
        // The box covers the particle's full size around its centre, not just its position.
        var half = new Vector3(size * 0.5f);
        if (!hasBounds)
        {
            simBounds = new Bounds(at, half * 2);
            hasBounds = true;
            return;
        }
        simBounds.SetMinMax(Vector3.Min(simBounds.min, at - half), Vector3.Max(simBounds.max, at + half));
    }

    private void RecomputeBounds()
    {
        simBounds = default;
        hasBounds = false;
        for (int i = 0; i < count; i++) Grow(particles[i].position, particles[i].size);
    }
}
