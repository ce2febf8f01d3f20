namespace Ashgrove.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline and played as one tween. Tweens are added before
/// the sequence first runs; each keeps its own delay, loops and ease inside its slot. A sequence
/// eases its own time too (linear unless set). Callbacks run when the time passes theirs, in
/// either direction. Incremental loops of a sequence replay like restarting ones.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Element> elements = new();
    private float lastInsertTime;
    private float time;
    private bool atLoopStart = true;

    internal Sequence()
        : base(0f, Ease.Linear)
    {
    }

    public int Count => elements.Count;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the same time as the element added last.</summary>
    public Sequence Join(Tween tween) => Insert(lastInsertTime, tween);

    /// <summary>Adds <paramref name="tween"/> at the start, moving everything else back by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Check(tween);
        Shift(tween.Span);
        return Insert(0f, tween);
    }

    public Sequence Insert(float atTime, Tween tween)
    {
        Check(tween);
        atTime = Math.Max(0f, atTime);
        TweenManager.Remove(tween);
        tween.sequenceParent = this;
        elements.Add(new Element(atTime, tween, null, elements.Count));
        lastInsertTime = atTime;
        Remeasure();
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckNotStarted();
        duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        CheckNotStarted();
        Shift(Math.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckNotStarted();
        atTime = Math.Max(0f, atTime);
        elements.Add(new Element(atTime, null, callback, elements.Count));
        lastInsertTime = atTime;
        duration = Math.Max(duration, atTime);
        return this;
    }

    private void Check(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckNotStarted();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("a sequence cannot hold itself", nameof(tween));
        if (!tween.active) throw new ArgumentException("the tween was killed", nameof(tween));
        if (tween.sequenceParent != null) throw new ArgumentException("the tween is already in a sequence", nameof(tween));
        if (tween.started) throw new ArgumentException("the tween has already started", nameof(tween));
        if (tween.loops < 0) throw new ArgumentException("a tween that loops for ever has no end to place after it", nameof(tween));
    }

    private void CheckNotStarted()
    {
        if (started) throw new InvalidOperationException("a sequence cannot change once it has started");
    }

    private void Shift(float by)
    {
        for (int i = 0; i < elements.Count; i++) elements[i] = elements[i] with { Start = elements[i].Start + by };
        lastInsertTime += by;
        duration += by;
    }

    /// <summary>The length follows the slots of its tweens (their loops may change after they were added).</summary>
    internal void Remeasure()
    {
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.Tween != null) duration = Math.Max(duration, e.Start + e.Tween.Span);
        }
        sequenceParent?.Remeasure();
    }

    protected override void Startup()
    {
        // Tweens and callbacks placed at the same time run in the order they were added.
        elements.Sort(static (a, b) => a.Start.CompareTo(b.Start) is var c && c != 0 ? c : a.Order.CompareTo(b.Order));
        time = 0f;
        atLoopStart = true;
    }

    protected override void Apply(float eased, float local, int increments) => MoveTo(eased * duration);

    internal override void LoopRestarted(int loop)
    {
        if (loopType == LoopType.Yoyo) return;
        MoveTo(0f);
        atLoopStart = true;
    }

    internal override void LoopsRewound(int loop)
    {
        if (loopType != LoopType.Yoyo) MoveTo(duration);
    }

    private void MoveTo(float to)
    {
        float from = time;
        if (to >= from)
        {
            for (int i = 0; i < elements.Count && active; i++)
            {
                var e = elements[i];
                if (e.Tween != null)
                {
                    float end = e.Start + e.Tween.Span;
                    if (to >= e.Start && (from <= end || !e.Tween.complete)) e.Tween.DriveNested(Math.Min(to - e.Start, e.Tween.Span));
                }
                else if ((e.Start > from || (atLoopStart && e.Start == from)) && e.Start <= to)
                {
                    Invoke(e.Callback);
                }
            }
            atLoopStart = false;
        }
        else
        {
            for (int i = elements.Count - 1; i >= 0 && active; i--)
            {
                var e = elements[i];
                if (e.Tween != null)
                {
                    float end = e.Start + e.Tween.Span;
                    if (e.Tween.started && from >= e.Start && to <= end) e.Tween.DriveNested(Math.Max(0f, to - e.Start));
                }
                else if (e.Start >= to && e.Start < from)
                {
                    Invoke(e.Callback);
                }
            }
        }
        time = to;
    }

    internal override void KillChildren()
    {
        foreach (var e in elements) e.Tween?.KillNow();
    }

    private readonly record struct Element(float Start, Tween? Tween, Action? Callback, int Order);
}
