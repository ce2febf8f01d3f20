/*
 * Supplies the Vector2 arithmetic from which the generic Tweener derives its change (end minus
 * start) and each written value (start plus change times progress).
 */
using System.Numerics;

namespace Ashgrove.Engine.Tweening;

public sealed class Vector2Tweener : Tweener<Vector2>
{
    public Vector2Tweener(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    protected override Vector2 Scale(Vector2 a, float k) => a * k;
}
