namespace Ashgrove.Engine.Tweening;

/// <summary>A tween of one value, read and written through a getter and a setter.</summary>
public abstract class Tweener : Tween
{
    internal Tweener(float duration)
        : base(duration, Tweens.defaultEase)
    {
    }

    /// <summary>
    /// Plays backwards: the end value given becomes the start (set at once) and the current value
    /// the end. With <paramref name="isRelative"/> the start is the current value plus the given one.
    /// Only before the tween started.
    /// </summary>
    public abstract Tweener From(bool isRelative = false);
}
