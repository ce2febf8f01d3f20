namespace Ashgrove.Engine.Tweening;

/// <summary>A tween of a value that can be added and scaled: start + (end - start) * progress.</summary>
public abstract class Tweener<T> : Tweener where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private bool startSet;
    private T change;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.endValue = endValue;
    }

    public T startValue { get; private set; }

    public T endValue { get; private set; }

    public Func<T> Getter => getter;

    public Action<T> Setter => setter;

    public override Tweener From(bool isRelative = false)
    {
        if (started) return this;
        var current = getter();
        var from = isRelative ? Add(current, endValue) : endValue;
        startValue = from;
        endValue = current;
        startSet = true;
        this.isRelative = false;
        change = Subtract(endValue, startValue);
        setter(from);
        return this;
    }

    /// <summary>A new end value; <paramref name="snapStartValue"/> also takes the current value as the new start.</summary>
    public Tweener<T> ChangeEndValue(T newEndValue, bool snapStartValue = false)
    {
        endValue = newEndValue;
        isRelative = false;
        if (snapStartValue && started) startValue = getter();
        change = Subtract(endValue, startValue);
        return this;
    }

    public Tweener<T> ChangeStartValue(T newStartValue)
    {
        startValue = newStartValue;
        startSet = true;
        change = Subtract(endValue, startValue);
        return this;
    }

    public Tweener<T> ChangeValues(T newStartValue, T newEndValue)
    {
        endValue = newEndValue;
        isRelative = false;
        return ChangeStartValue(newStartValue);
    }

    protected override void Startup()
    {
        if (!startSet) startValue = getter();
        startSet = true;
        if (isRelative) endValue = Add(startValue, endValue);
        isRelative = false;
        change = Subtract(endValue, startValue);
        OnValuesReady(startValue, endValue);
    }

    protected override void Apply(float eased, float local, int increments) =>
        setter(Evaluate(startValue, endValue, change, eased + increments));

    /// <summary>Typed tweeners that keep more than start and change hear when both are known.</summary>
    protected virtual void OnValuesReady(T start, T end)
    {
    }

    /// <summary>The value at <paramref name="progress"/> (loops already added by an incremental tween included).</summary>
    protected virtual T Evaluate(T start, T end, T change, float progress) => Add(start, Scale(change, progress));

    protected abstract T Add(T a, T b);

    protected abstract T Subtract(T a, T b);

    protected abstract T Scale(T a, float k);
}
