/*
 * Runs CameraShake on a real Camera inside a HeadlessHost and judges it by the view matrix it
 * overrides, the GUI rectangle, the static flags and the events. Rig builds a camera whose shake
 * draws from a fixed random source, so the expected offsets can be worked out by hand. Tests
 * advance time in steps of Dt and compare it with the shake's period, 2π/50 or about 0.126 s. Each
 * test opens its host before creating objects and disposes it at the end.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Shell.Battle;

namespace Ashgrove.Shell.Tests.Battle;

public class CameraShakeTests
{
    /// <summary>
    /// At an angular speed of 50 one step covers 0.1 rad, so a sample lies within 0.05 rad of a
    /// peak. cos(0.05) is 0.9988, close enough for maxima compared to three decimals.
    /// </summary>
    private const float Dt = 0.002f;

    /// <summary>Seeds (0.9, 0, 0): m1 = +1, m2 = m3 = -1.</summary>
    private sealed class FixedSeed : Random
    {
        private static readonly double[] Values = [0.95, 0.5, 0.5];
        /// <summary>
        /// The index wraps after three draws, so shakes that draw three numbers each get the same
        /// signs.
        /// </summary>
        private int next;

        public override double NextDouble() => Values[next++ % Values.Length];
    }

    private static (CameraShake, Camera) Rig(Vector3? position = null, Quaternion? rotation = null)
    {
        var go = new GameObject("camera");
        go.transform.position = position ?? Vector3.Zero;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        // The camera goes on first because CameraShake looks for its cameras as soon as it is
        // added; with no other camera present it would find none.
        var cam = go.AddComponent<Camera>();
        var shake = go.AddComponent<CameraShake>();
        shake.random = new FixedSeed();
        return (shake, cam);
    }

    // The view's own offset: what the shake adds to the camera's default view.
    private static Matrix4x4 Offset(Camera cam) => cam.transform.localToWorldMatrix * cam.worldToCameraMatrix;

    /// <summary>
    /// At the origin without rotation the default view has M41 = 0, so M41 is the shake's own x
    /// offset. Its peak is 0.1 in the first period and 0.1 * (1 - 0.2) = 0.08 in the second, and
    /// the shake ends after about 0.251 s.
    /// </summary>
    [Fact]
    public void DefaultShakeLastsTwoPeriodsAndLosesAFifthOfItsStrength()
    {
        using var host = new HeadlessHost();
        var (shake, cam) = Rig();
        shake.rotationAmount = Vector3.Zero;
        int started = 0, completed = 0, callbacks = 0;
        shake.cameraShakeStarted += () => started++;
        shake.allCameraShakesCompleted += () => completed++;

        CameraShake.Shake(() => callbacks++);
        Assert.True(CameraShake.isShaking);
        float start = Time.time;
        float period = 2 * MathF.PI / 50;
        float first = 0, second = 0;
        // The one-second bound turns a shake that does not end into a failed assertion instead of
        // an endless loop.
        while (cam.hasWorldToCameraOverride && Time.time - start < 1f)
        {
            float x = MathF.Abs(cam.worldToCameraMatrix.M41);
            float at = Time.time - start;
            // Frames just after the period boundary count for neither maximum, since rounding of
            // the time could leave a stronger first-period sample there.
            if (at < period) first = MathF.Max(first, x);
            else if (at > period + 2 * Dt) second = MathF.Max(second, x);
            host.Step(1, Dt);
        }

        Assert.Equal(0.1f, first, 3);
        Assert.Equal(0.08f, second, 3);
        Assert.Equal(2 * period, Time.time - start, 2);
        Assert.False(cam.hasWorldToCameraOverride);
        Assert.False(CameraShake.isShaking);
        Assert.Equal((1, 1, 1), (started, completed, callbacks));
        Assert.Equal(Vector2.Zero, shake.ShakeRect.position);
    }

    /// <summary>
    /// A decay of 1 uses up the whole strength at the end of the first period, so the shake stops
    /// at 0.126 s although two periods are the default.
    /// </summary>
    [Fact]
    public void FullDecayEndsAfterTheFirstPeriod()
    {
        using var host = new HeadlessHost();
        var (shake, cam) = Rig();
        shake.decay = 1f;
        float start = Time.time;
        shake.DoShake();
        host.StepUntil(() => !shake.IsShaking(), 1000, Dt);
        Assert.Equal(2 * MathF.PI / 50, Time.time - start, 2);
        Assert.False(cam.hasWorldToCameraOverride);
    }

    [Fact]
    public void OverlappingShakesAverageAndTheLastOneResetsTheView()
    {
        using var host = new HeadlessHost();
        var (shake, cam) = Rig();
        var only = new Vector3(1, 0, 0);
        host.Step(1, Dt);
        float start1 = Time.time;
        shake.DoShake(1, only, Vector3.Zero, 0.1f, 50f, 0.2f, 1f, true);
        host.Step(10, Dt);
        float start2 = Time.time;
        shake.DoShake(2, only, Vector3.Zero, 0.1f, 50f, 0.2f, 1f, true);
        host.Step(5, Dt);

        // Each state's x offset is sin(t) * 0.1; the view moves by minus their mean.
        float now = Time.time;
        // For example, 15 steps after the first start and 5 after the second the angles are 1.5
        // and 0.5 rad: -(0.997 + 0.479) / 2 * 0.1 is about -0.074.
        float expected = -(MathF.Sin((now - start1) * 50) + MathF.Sin((now - start2) * 50)) / 2 * 0.1f;
        Assert.Equal(expected, cam.worldToCameraMatrix.M41, 4);

        // The first ends after one period; the second alone goes on.
        host.StepUntil(() => Time.time - start1 > 2 * MathF.PI / 50 + 3 * Dt, 1000, Dt);
        Assert.True(cam.hasWorldToCameraOverride);
        now = Time.time;
        // The mean is now over one shake. It began 0.02 s later, so about 0.112 s of it has
        // passed: still its first period, with the full 0.1.
        Assert.Equal(-MathF.Sin((now - start2) * 50) * 0.1f, cam.worldToCameraMatrix.M41, 4);

        host.StepUntil(() => !shake.IsShaking(), 1000, Dt);
        Assert.False(cam.hasWorldToCameraOverride);
    }

    [Fact]
    public void TimeScaleZeroAtTheStartGivesNoAmplitudeAndStandsStill()
    {
        using var host = new HeadlessHost();
        var (shake, cam) = Rig();
        Time.timeScale = 0f;
        shake.DoShake();
        // 200 steps are 0.4 s, longer than a default shake lasts, so one that ignored the time
        // scale would be over by now.
        host.Step(200, Dt);
        Assert.True(shake.IsShaking());
        Assert.Equal(cam.DefaultWorldToCamera(), cam.worldToCameraMatrix, new MatrixNear(1e-6f));

        Time.timeScale = 1f;
        host.StepUntil(() => !shake.IsShaking(), 1000, Dt);
        Assert.False(cam.hasWorldToCameraOverride);
    }

    [Fact]
    public void CancelAtOnceGivesTheViewBackWithoutEvents()
    {
        using var host = new HeadlessHost();
        var (shake, cam) = Rig();
        int completed = 0, callbacks = 0;
        shake.allCameraShakesCompleted += () => completed++;

        // With nothing running both forms must do nothing; the gradual one must not enter the
        // cancelling state.
        CameraShake.CancelShake();
        CameraShake.CancelShake(0.5f);
        Assert.False(CameraShake.isShaking);
        Assert.False(CameraShake.isCancelling);

        shake.DoShake(() => callbacks++);
        host.Step(20, Dt);
        CameraShake.CancelShake();
        Assert.False(cam.hasWorldToCameraOverride);
        Assert.False(shake.IsShaking());
        // Runs well past the shake's natural end, to show that no leftover update takes the view
        // again or raises a completion.
        host.Step(200, Dt);
        Assert.False(cam.hasWorldToCameraOverride);
        Assert.Equal((0, 0), (completed, callbacks));
    }

    [Fact]
    public void GradualCancelEasesARotatedCameraBackToItsOwnPose()
    {
        using var host = new HeadlessHost();
        var (shake, cam) = Rig(new Vector3(3, 8, -6), MathEx.Euler(40, 20, 0));
        shake.rotationAmount = new Vector3(5, 5, 5);
        shake.numberOfShakes = 50;
        shake.DoShake();
        host.Step(20, Dt);
        var before = cam.worldToCameraMatrix;
        Assert.NotEqual(cam.DefaultWorldToCamera(), cam.worldToCameraMatrix, new MatrixNear(1e-3f));

        CameraShake.CancelShake(0.5f);
        Assert.True(CameraShake.isCancelling);
        // Easing starts from where the shake left the view.
        Assert.Equal(before, cam.worldToCameraMatrix, new MatrixNear(1e-4f));

        // Taken before easing has moved the view. The offset shrinks linearly: 125 steps are 0.25
        // s of the 0.5 s and leave half of it.
        float half = Offset(cam).Translation.Length() / 2;
        host.Step(125, Dt);
        Assert.Equal(half, Offset(cam).Translation.Length(), 3);
        // The view looks along the flipped z axis. Scaling z by -1 removes that mirroring, which a
        // quaternion cannot represent.
        var rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateScale(1, 1, -1) * Offset(cam));
        Assert.True(MathEx.Angle(rotation, Quaternion.Identity) < 5f);

        // Together 255 steps make 0.51 s, slightly more than the easing takes.
        host.Step(130, Dt);
        Assert.False(cam.hasWorldToCameraOverride);
        Assert.False(CameraShake.isCancelling);
        Assert.False(CameraShake.isShaking);
        Assert.Equal(Vector2.Zero, shake.ShakeRect.position);
    }

    [Fact]
    public void GuiOffsetFollowsTheViewInPixels()
    {
        using var host = new HeadlessHost();
        var (shake, cam) = Rig();
        shake.rotationAmount = Vector3.Zero;
        shake.guiShakeModifier = 2f;
        shake.DoShake();
        host.Step(10, Dt);

        // One pixel near the camera is about a hundredth of a unit away, so a view offset of
        // d units moves the GUI by about 100 d pixels (times the modifier), the opposite way.
        var view = cam.worldToCameraMatrix.Translation;
        Assert.Equal(view.X * 200f, shake.ShakeRect.x, 2);
        Assert.Equal(view.Y * 200f, shake.ShakeRect.y, 2);
        // Keeps the two comparisons above from passing on offsets near zero.
        Assert.True(MathF.Abs(shake.ShakeRect.y) > 1f);

        CameraShake.BeginShakeGUI();
        Assert.Equal(1, GUI.groupDepth);
        Assert.Equal(new Rect(shake.ShakeRect.x, shake.ShakeRect.y, Screen.width, Screen.height), GUI.groupRect);
        Assert.Equal(shake.ShakeRect.position + new Vector2(5, 5), GUI.GUIToScreenPoint(new Vector2(5, 5)));
        CameraShake.EndShakeGUI();
        CameraShake.BeginShakeGUILayout();
        Assert.Equal(1, GUI.groupDepth);
        CameraShake.EndShakeGUILayout();
        Assert.Equal(0, GUI.groupDepth);

        host.StepUntil(() => !shake.IsShaking(), 1000, Dt);
        Assert.Equal(Vector2.Zero, shake.ShakeRect.position);
    }

    [Fact]
    public void CamerasComeFromTheObjectOrTheMainCameraOrAnErrorIsLogged()
    {
        using var host = new HeadlessHost();
        // Created while no camera exists, so there is nothing to fall back on. It still becomes
        // the instance, and Shake must then start nothing.
        var lone = new GameObject("lone").AddComponent<CameraShake>();
        Assert.Empty(lone.cameras);
        Assert.True(Log.Memory.Contains(LogLevel.Error, "Camera Shake: No cameras assigned in the inspector!"));
        Assert.Same(lone, CameraShake.instance);
        CameraShake.Shake();
        Assert.False(CameraShake.isShaking);

        var (own, cam) = Rig();
        Assert.Equal([cam], own.cameras);
        // This object has no camera, so it takes the main one, made by Rig; the newest component
        // also replaces the earlier instance.
        var other = new GameObject("other").AddComponent<CameraShake>();
        Assert.Equal([cam], other.cameras);
        Assert.Same(other, CameraShake.instance);
    }

    private sealed class MatrixNear(float tolerance) : IEqualityComparer<Matrix4x4>
    {
        public bool Equals(Matrix4x4 a, Matrix4x4 b)
        {
            var d = a - b;
            return new[] { d.M11, d.M12, d.M13, d.M14, d.M21, d.M22, d.M23, d.M24, d.M31, d.M32, d.M33, d.M34, d.M41, d.M42, d.M43, d.M44 }
                .All(v => MathF.Abs(v) <= tolerance);
        }

        /// <summary>
        /// Matrices within the tolerance may differ in value, so a hash of their values could
        /// contradict Equals; a constant cannot.
        /// </summary>
        public int GetHashCode(Matrix4x4 m) => 0;
    }
}
