/*
 * Gives the generic Tweener its Vector3 arithmetic, axis by axis: eased progress 0.5 from (0, 0,
 * 0) to (2, 4, 6) writes (1, 2, 3).
 */
using System.Numerics;

namespace Ashgrove.Engine.Tweening;

public sealed class Vector3Tweener : Tweener<Vector3>
{
    public Vector3Tweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    protected override Vector3 Scale(Vector3 a, float k) => a * k;
}
