/*
 * Checks how a gunsight turns towards its target: at once when the target is far off its heading,
 * at a limited angular speed when it is near, and with the height difference clamped. Make places
 * a sight and a target, Aim hands the target over, and host steps then carry out any gradual
 * turning. Directions are compared through MathEx.Angle or the tolerance comparer Vec3Near, since
 * float results rarely match exactly.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Shell.Battle;

namespace Ashgrove.Shell.Tests.Battle;

public class TowerGunsightTests
{
    /// <summary>
    /// The turret keeps its default position, so targetAt also serves as the direction from sight
    /// to target.
    /// </summary>
    private static (TowerGunsight, Transform) Make(Vector3 targetAt)
    {
        var sight = new GameObject("turret").AddComponent<TowerGunsight>();
        var target = new GameObject("enemy").transform;
        target.position = targetAt;
        return (sight, target);
    }

    /// <summary>
    /// Gives a point 10 units away on the ground plane, measured from +Z towards +X: At(0) is (0,
    /// 0, 10) and At(90) is (10, 0, 0).
    /// </summary>
    private static Vector3 At(float degrees) => new(10 * MathF.Sin(degrees * MathEx.Deg2Rad), 0, 10 * MathF.Cos(degrees * MathEx.Deg2Rad));

    [Fact]
    public void FarOffTargetIsSnappedOntoAtOnce()
    {
        using var host = new HeadlessHost();
        var (sight, target) = Make(At(60));
        sight.Aim(target);
        Assert.Same(target, sight.GetTarget());
        // No host step has run, so Aim itself must have made the turn.
        Assert.True(MathEx.Angle(sight.transform.forward, At(60)) < 0.01f);
    }

    [Fact]
    public void NearTargetIsTurnedToAtTheSightsSpeed()
    {
        using var host = new HeadlessHost();
        var (sight, target) = Make(At(30));
        sight.speed = MathF.PI / 2; // 90° per second
        sight.Aim(target);
        // For a target only 30° away, Aim stores it and leaves the turning to the frame updates.
        Assert.Equal(0f, MathEx.Angle(sight.transform.forward, Vector3.UnitZ), 3);

        host.Step(1, 0.1f);
        Assert.Equal(9f, MathEx.Angle(sight.transform.forward, Vector3.UnitZ), 2);
        // Four steps allow 36° in total, more than the 30° needed, so the sight must stop on the
        // target and not swing past it.
        host.Step(3, 0.1f);
        Assert.True(MathEx.Angle(sight.transform.forward, At(30)) < 0.01f);
        Assert.Equal(Vector3.UnitY, sight.transform.up, new Vec3Near(1e-4f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 2f)]
    [InlineData(8f, 5f)]
    public void VerticalAimIsLimitedByYLimit(float yLimit, float expectedRise)
    {
        using var host = new HeadlessHost();
        var (sight, target) = Make(new Vector3(0, 5, 10));
        sight.yLimit = yLimit;
        // The target is 5 higher, so the limits 0, 2 and 8 give rises of 0, 2 and 5. The clamp
        // comes before normalising, and the lower target below checks the same limit with the sign
        // reversed.
        Assert.Equal(Vector3.Normalize(new Vector3(0, expectedRise, 10)), sight.Direction(target), new Vec3Near(1e-5f));

        target.position = new Vector3(0, -5, 10);
        Assert.Equal(Vector3.Normalize(new Vector3(0, -expectedRise, 10)), sight.Direction(target), new Vec3Near(1e-5f));
    }

    [Fact]
    public void AimingAtNothingKeepsTheLastRotation()
    {
        using var host = new HeadlessHost();
        var (sight, target) = Make(At(20));
        sight.Aim(target);
        host.Step(1, 0.05f);
        sight.Aim(null);
        var rotation = sight.transform.rotation;
        host.Step(10, 0.05f);
        Assert.Equal(rotation, sight.transform.rotation);
        Assert.Null(sight.GetTarget());

        // A destroyed target stops the turning as well.
        sight.Aim(target);
        Ashgrove.Engine.EngineObject.DestroyImmediate(target.gameObject);
        rotation = sight.transform.rotation;
        host.Step(5, 0.05f);
        Assert.Equal(rotation, sight.transform.rotation);
    }
}

internal sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Two vectors within the tolerance can differ in their bits, so a hash built from the
    /// components could separate equal values. A constant keeps equal values on equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
