/*
 * Turns a rotation from a start to an end through a getter and a setter. The ends are fixed once:
 * by Startup when the tween first runs, or earlier by From, which makes the current rotation the
 * end and writes the new start at once. Each Apply then asks At for the rotation, and At chooses
 * between added angles, blended angles and Slerp.
 */
using System.Numerics;

namespace Ashgrove.Engine.Tweening;

/// <summary>
/// A rotation tween. Its end is a rotation (the shortest way there) or Euler angles in degrees
/// read as its <see cref="RotateMode"/> says. Relative end angles are added to the start angles.
/// </summary>
public sealed class QuaternionTweener : Tweener
{
    private readonly Func<Quaternion> getter;
    private readonly Action<Quaternion> setter;
    private readonly bool byAngles;
    private Vector3 endAngles;
    private Quaternion endRotation;
    private Vector3 startAngles;
    private Quaternion startRotation;
    /// <summary>
    /// Turns startRotation into endRotation when multiplied on the left; At applies it once per
    /// finished incremental loop.
    /// </summary>
    private Quaternion step = Quaternion.Identity;
    private Quaternion baseRotation = Quaternion.Identity;
    private bool reversed;
    /// <summary>
    /// Set by From so that Startup keeps the ends chosen there instead of reading the getter again.
    /// </summary>
    private bool startSet;

    public QuaternionTweener(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        // Slerp uses the dot product as a cosine, which needs unit length.
        endRotation = Quaternion.Normalize(endValue);
        mode = RotateMode.Fast;
    }

    public QuaternionTweener(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endAngles, float duration, RotateMode mode)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.endAngles = endAngles;
        this.mode = mode;
        byAngles = true;
        endRotation = MathEx.Euler(endAngles);
    }

    public RotateMode mode { get; }

    public Quaternion startValue => startRotation;

    /// <summary>The rotation the tween ends at (known once it started for the adding modes).</summary>
    public Quaternion endValue => endRotation;

    public override Tweener From(bool isRelative = false)
    {
        if (started) return this;
        var current = getter();
        if (byAngles && Adding)
        {
            // Turn back over the same angles, ending at the current rotation.
            baseRotation = current;
            // Must be set before At runs: it turns k = 0 into 1, so the start is the current
            // rotation with the full angles added.
            reversed = true;
            startRotation = At(0f, 0);
            endRotation = current;
        }
        else if (byAngles)
        {
            var currentAngles = MathEx.ToEuler(current);
            startAngles = isRelative ? currentAngles + endAngles : endAngles;
            // Overwritten only after startAngles has used the given angles. With 30 current and a
            // relative 90, the tween runs from 120 to 30.
            endAngles = currentAngles;
            startRotation = MathEx.Euler(startAngles);
            endRotation = current;
        }
        else
        {
            startRotation = isRelative ? current * endRotation : endRotation;
            endRotation = current;
        }
        startSet = true;
        this.isRelative = false;
        step = endRotation * Quaternion.Inverse(startRotation);
        setter(startRotation);
        return this;
    }

    private bool Adding => mode is RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd;

    protected override void Startup()
    {
        if (!startSet)
        {
            startRotation = getter();
            startAngles = MathEx.ToEuler(startRotation);
            baseRotation = startRotation;
            // The adding modes need no offset here, as At already turns from baseRotation.
            if (isRelative)
            {
                if (byAngles && !Adding) endAngles += startAngles;
                else if (!byAngles) endRotation = startRotation * endRotation;
            }
            // At reads baseRotation and endAngles, so both must be settled by now.
            if (byAngles) endRotation = Adding ? At(1f, 0) : MathEx.Euler(endAngles);
            step = endRotation * Quaternion.Inverse(startRotation);
        }
        startSet = true;
        isRelative = false;
    }

    protected override void Apply(float eased, float local, int increments) => setter(At(eased, increments));

    private Quaternion At(float eased, int increments)
    {
        // Finished loops count as whole repeats of the change: 0.25 into the third loop gives
        // 2.25, or 202.5 degrees when adding 90 per loop.
        float k = eased + increments;
        if (byAngles && Adding)
        {
            if (reversed) k = 1f - k;
            return Quaternion.Normalize(mode == RotateMode.WorldAxisAdd
                ? MathEx.Euler(endAngles * k) * baseRotation
                : baseRotation * MathEx.Euler(endAngles * k));
        }
        // Blends angles rather than rotations, so 0 to 720 passes through 360 at half way.
        if (byAngles && mode == RotateMode.FastBeyond360) return MathEx.Euler(startAngles + (endAngles - startAngles) * k);
        var q = Slerp(startRotation, endRotation, eased);
        for (int i = 0; i < increments; i++) q = step * q;
        return Quaternion.Normalize(q);
    }

    /// <summary>Shortest-way interpolation that, unlike the library one, also overshoots for t outside [0, 1].</summary>
    private static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            // q and -q are the same rotation; flipping one takes the shorter arc.
            b = -b;
            dot = -dot;
        }
        // Nearly equal rotations bring sin close to 0, which would spoil the divisions below.
        if (dot > 0.9995f) return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
        float theta = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        float sin = MathF.Sin(theta);
        // Just above t = 1 this weight turns negative, which carries the result past b.
        float wa = MathF.Sin((1f - t) * theta) / sin;
        float wb = MathF.Sin(t * theta) / sin;
        return new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb);
    }
}
