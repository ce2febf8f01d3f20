using System.Numerics;
using Ashgrove.Engine;

namespace Ashgrove.Shell.Battle;

/// <summary>
/// Keeps a turret pointed at its target: turns at <see cref="speed"/>, snaps when the target is
/// more than 45° off, and looks up or down by at most <see cref="yLimit"/> of vertical offset.
/// </summary>
public sealed class TowerGunsight : Behaviour
{
    private const float SnapAngle = 45f;

    /// <summary>Radians per second (about 234° per second).</summary>
    public float speed = 4.08407f;

    /// <summary>Largest vertical offset of the aiming direction before it is normalised.</summary>
    public float yLimit;

    private Transform? target_;

    /// <summary>Follows <paramref name="target"/>; null stops the turning and keeps the last rotation.</summary>
    public void Aim(Transform? target)
    {
        target_ = target;
        if (target == null) return;
        var dir = Direction(target);
        if (MathEx.Angle(dir, transform.forward) > SnapAngle && dir != Vector3.Zero) transform.rotation = MathEx.LookRotation(dir);
    }

    public Transform? GetTarget() => target_;

    /// <summary>The unit direction to <paramref name="target"/>, its vertical part first clamped to ±<see cref="yLimit"/>.</summary>
    public Vector3 Direction(Transform target)
    {
        var v = target.position - transform.position;
        v.Y = MathF.Max(-yLimit, MathF.Min(v.Y, yLimit));
        return DirectionMath.Normalize(v);
    }

    protected override void Update()
    {
        var target = target_;
        if (target == null) return;
        var t = transform;
        var facing = DirectionMath.RotateTowards(t.forward, Direction(target), speed * Time.deltaTime);
        if (facing != Vector3.Zero) t.rotation = MathEx.LookRotation(facing);
    }
}
