namespace Ashgrove.Engine.Tweening;

/// <summary>Tweens all four channels; components are not clamped on the way (overshooting eases may leave [0, 1]).</summary>
public sealed class ColorTweener : Tweener<Color>
{
    public ColorTweener(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    protected override Color Add(Color a, Color b) => a + b;

    protected override Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);

    protected override Color Scale(Color a, float k) => a * k;
}
