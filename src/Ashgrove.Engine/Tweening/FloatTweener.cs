/*
 * Gives the generic tweener base plain float arithmetic, so one number can be tweened through a
 * getter and a setter.
 */
namespace Ashgrove.Engine.Tweening;

public sealed class FloatTweener : Tweener<float>
{
    public FloatTweener(Func<float> getter, Action<float> setter, float endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    protected override float Add(float a, float b) => a + b;

    protected override float Subtract(float a, float b) => a - b;

    protected override float Scale(float a, float k) => a * k;
}
