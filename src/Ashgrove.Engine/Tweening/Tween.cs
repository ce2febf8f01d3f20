namespace Ashgrove.Engine.Tweening;

/// <summary>
/// Something that runs over time: a value tween or a sequence of them. A tween plays as soon as
/// it is made and is stepped once per frame after LateUpdate, on scaled time unless
/// <see cref="SetUpdate"/> says otherwise. Setters return the tween so calls can be chained.
/// A tween inside a sequence is driven by the sequence and cannot be controlled on its own.
/// Main thread only.
/// </summary>
public abstract class Tween
{
    private Ease ease;
    private Func<float, float, float, float, float>? customEase;
    private float overshootOrAmplitude = Easing.DefaultOvershoot;
    private float period;
    private Action? onStart;
    private Action? onPlay;
    private Action? onPause;
    private Action? onUpdate;
    private Action? onStepComplete;
    private Action? onComplete;
    private Action? onKill;

    private float delayElapsed;
    private float position;
    private int completedLoops;

    internal Tween(float duration, Ease defaultEase)
    {
        this.duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
        ease = defaultEase;
    }

    /// <summary>Seconds one loop lasts (without delay).</summary>
    internal float duration;

    internal float delay;

    internal int loops = 1;

    internal LoopType loopType = LoopType.Restart;

    internal bool isRelative;

    internal bool autoKill = true;

    internal bool isIndependentUpdate;

    internal Sequence? sequenceParent;

    internal bool active = true;

    internal bool playing = true;

    internal bool started;

    internal bool complete;

    /// <summary>Multiplies the time this tween receives (on top of <see cref="Tweens.timeScale"/>).</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>Any value the tween can be found by with <see cref="Tweens.Kill"/> and its kind.</summary>
    public object? id { get; set; }

    /// <summary>The object the tween animates; an engine object that is destroyed kills its tweens.</summary>
    public object? target { get; set; }

    public LoopType LoopType => loopType;

    public int Loops => loops;

    public float Delay => delay;

    public bool IsRelative => isRelative;

    public bool IsUnscaled => isIndependentUpdate;

    public bool IsInSequence => sequenceParent != null;

    public bool IsPlaying() => active && playing;

    /// <summary>False once killed.</summary>
    public bool IsActive() => active;

    public bool IsComplete() => complete;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops() => completedLoops;

    /// <summary>Seconds played, without the delay; the current loop only when <paramref name="includeLoops"/> is false.</summary>
    public float Elapsed(bool includeLoops = true) => includeLoops ? position : position - LoopIndex(position) * duration;

    /// <summary>Seconds the tween lasts without its delay; infinity for endless loops.</summary>
    public float Duration(bool includeLoops = true) => !includeLoops ? duration : loops < 0 ? float.PositiveInfinity : duration * loops;

    // ---- settings ----

    public Tween SetDelay(float seconds)
    {
        delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;
        return this;
    }

    /// <summary><paramref name="count"/> -1 loops for ever; 0 counts as 1.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (started) return this;
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        if (sequenceParent != null && loops < 0) throw new InvalidOperationException("a tween inside a sequence cannot loop for ever");
        sequenceParent?.Remeasure();
        return this;
    }

    public Tween SetEase(Ease value)
    {
        ease = value;
        customEase = null;
        return this;
    }

    /// <summary>Back's overshoot, or Elastic's amplitude.</summary>
    public Tween SetEase(Ease value, float overshootOrAmplitude)
    {
        SetEase(value);
        this.overshootOrAmplitude = overshootOrAmplitude;
        return this;
    }

    public Tween SetEase(Ease value, float amplitude, float period)
    {
        SetEase(value, amplitude);
        this.period = period;
        return this;
    }

    /// <summary>An easing of our own: (time, duration, overshoot or amplitude, period) to progress.</summary>
    public Tween SetEase(Func<float, float, float, float, float> easing)
    {
        customEase = easing ?? throw new ArgumentNullException(nameof(easing));
        return this;
    }

    /// <summary>True runs on the unscaled clock, so the tween ignores the time scale.</summary>
    public Tween SetUpdate(bool isIndependentUpdate)
    {
        this.isIndependentUpdate = isIndependentUpdate;
        return this;
    }

    public Tween SetId(object? value)
    {
        id = value;
        return this;
    }

    public Tween SetTarget(object? value)
    {
        target = value;
        return this;
    }

    /// <summary>False keeps a finished tween alive so it can be played again; kill it yourself.</summary>
    public Tween SetAutoKill(bool value = true)
    {
        autoKill = value;
        return this;
    }

    /// <summary>End values are offsets from the start value (taken when the tween starts).</summary>
    public Tween SetRelative(bool value = true)
    {
        if (!started) isRelative = value;
        return this;
    }

    public Tween OnStart(Action? action)
    {
        onStart = action;
        return this;
    }

    public Tween OnPlay(Action? action)
    {
        onPlay = action;
        return this;
    }

    public Tween OnPause(Action? action)
    {
        onPause = action;
        return this;
    }

    public Tween OnUpdate(Action? action)
    {
        onUpdate = action;
        return this;
    }

    /// <summary>Called at the end of every loop.</summary>
    public Tween OnStepComplete(Action? action)
    {
        onStepComplete = action;
        return this;
    }

    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    public Tween OnKill(Action? action)
    {
        onKill = action;
        return this;
    }

    // ---- control ----

    public void Play()
    {
        if (!Controllable() || playing || complete) return;
        playing = true;
        Invoke(onPlay);
    }

    public void Pause()
    {
        if (!Controllable() || !playing) return;
        playing = false;
        Invoke(onPause);
    }

    public void TogglePause()
    {
        if (playing) Pause();
        else Play();
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!Controllable()) return;
        if (complete) Complete();
        KillNow();
    }

    /// <summary>Jumps to the end (callbacks on the way run). Endless loops have no end: nothing happens.</summary>
    public void Complete()
    {
        if (!Controllable() || loops < 0 || complete) return;
        delayElapsed = delay;
        GotoPosition(duration * loops);
    }

    /// <summary>Back to the start value and playing again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!Controllable()) return;
        Rewind();
        delayElapsed = includeDelay ? 0f : delay;
        playing = true;
    }

    /// <summary>Back to the start value, paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!Controllable()) return;
        if (started) GotoPosition(0f);
        complete = false;
        delayElapsed = includeDelay ? 0f : delay;
        playing = false;
    }

    /// <summary>Jumps to <paramref name="to"/> seconds (loops included, delay not).</summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (!Controllable()) return;
        delayElapsed = delay;
        GotoPosition(Math.Max(0f, to));
        playing = andPlay && !complete;
    }

    // ---- stepping ----

    /// <summary>One frame of a top-level tween.</summary>
    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (!active || !playing) return;
        float dt = (isIndependentUpdate ? unscaledDelta : scaledDelta) * timeScale * Tweens.timeScale;
        if (!(dt >= 0f)) return;
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        GotoPosition(position + dt);
    }

    /// <summary>Seconds a sequence reserves for this tween: delay and every loop.</summary>
    internal float Span => delay + duration * Math.Max(1, loops);

    /// <summary>Places a tween of a sequence at <paramref name="local"/> seconds from its slot's start (delay included).</summary>
    internal void DriveNested(float local)
    {
        if (local < delay)
        {
            if (started && position > 0f) GotoPosition(0f);
            return;
        }
        GotoPosition(local - delay);
    }

    internal void GotoPosition(float target)
    {
        if (!started)
        {
            started = true;
            Startup();
            Invoke(onStart);
            if (!active) return;
        }
        bool endless = loops < 0;
        float full = endless ? float.PositiveInfinity : duration * loops;
        if (target > full) target = full;
        if (target < 0f) target = 0f;
        int oldDone = completedLoops;
        bool atEnd = !endless && target >= full;
        int newDone = atEnd ? loops : duration > 0f ? (int)MathF.Floor(target / duration) : 0;
        if (endless && duration <= 0f) newDone = oldDone + 1;

        // Every loop end crossed on the way is shown and reported, so sequences settle their children.
        for (int k = oldDone; k < newDone && active; k++)
        {
            Render(duration, k);
            Invoke(onStepComplete);
            bool more = endless || k + 1 < loops;
            if (more) LoopRestarted(k + 1);
            if (endless && duration <= 0f) break;
        }
        if (newDone < oldDone && target < position) LoopsRewound(newDone);
        if (!active) return;
        position = target;
        completedLoops = newDone;
        if (atEnd) Render(duration, loops - 1);
        else Render(duration > 0f ? target - newDone * duration : 0f, newDone);
        Invoke(onUpdate);
        if (!active) return;
        if (atEnd)
        {
            if (!complete)
            {
                complete = true;
                if (sequenceParent == null) playing = false;
                Invoke(onComplete);
                if (autoKill && sequenceParent == null && active) KillNow();
            }
        }
        else
        {
            complete = false;
        }
    }

    private int LoopIndex(float at) => duration > 0f ? Math.Min((int)MathF.Floor(at / duration), loops < 0 ? int.MaxValue : loops - 1) : 0;

    /// <summary>Shows the tween at <paramref name="loopPosition"/> seconds into loop <paramref name="loopIndex"/>.</summary>
    private void Render(float loopPosition, int loopIndex)
    {
        float local = loopType == LoopType.Yoyo && (loopIndex & 1) == 1 ? duration - loopPosition : loopPosition;
        float eased = duration <= 0f ? 1f : customEase != null
            ? customEase(local, duration, overshootOrAmplitude, period)
            : Easing.Evaluate(ease, local, duration, overshootOrAmplitude, period);
        Apply(eased, local, loopType == LoopType.Incremental ? loopIndex : 0);
    }

    /// <summary>Takes start values when the tween first runs.</summary>
    protected abstract void Startup();

    /// <summary>
    /// Sets the animated value: <paramref name="eased"/> is the shaped progress of this loop,
    /// <paramref name="local"/> its time in seconds, <paramref name="increments"/> the loops an
    /// incremental tween has already added.
    /// </summary>
    protected abstract void Apply(float eased, float local, int increments);

    /// <summary>A new loop begins after loop <paramref name="loop"/> - 1 ended.</summary>
    internal virtual void LoopRestarted(int loop)
    {
    }

    /// <summary>The position went back over loop boundaries to loop <paramref name="loop"/>.</summary>
    internal virtual void LoopsRewound(int loop)
    {
    }

    internal void KillNow()
    {
        if (!active) return;
        active = false;
        playing = false;
        Invoke(onKill);
        KillChildren();
        TweenManager.MarkDirty();
    }

    internal virtual void KillChildren()
    {
    }

    private bool Controllable()
    {
        if (!active) return false;
        if (sequenceParent == null) return true;
        Log.Warning("A tween inside a sequence is controlled by its sequence");
        return false;
    }

    internal static void Invoke(Action? action)
    {
        if (action == null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLoop.Caught(CaughtErrorKind.Posted, e);
        }
    }
}
