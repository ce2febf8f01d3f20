/*
 * Drives a wheel component frame by frame on a headless engine host and checks its angle, step
 * size, highlighted sector and effect on the global time scale. Each test creates the host, builds
 * the wheel with Wheel, steps once and only then calls Rotate. After that it steps until is_rot
 * turns false, reading speed.Z after each step as the degrees turned in that frame.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Battle;

namespace Ashgrove.Shell.Tests.Battle;

public class RotationObjectTests
{
    /// <summary>
    /// The default of twelve sectors makes each one 30° wide, and the index checks in the tests
    /// depend on that. The pointer and the focus objects are assigned before the first host step.
    /// </summary>
    private static RotationObject Wheel(int sectors = 12)
    {
        var wheel = new GameObject("wheel").AddComponent<RotationObject>();
        wheel.pointer = new GameObject("pointer");
        for (int i = 0; i < sectors; i++) wheel.list.Add(new GameObject("focus" + i));
        return wheel;
    }

    [Fact]
    public void SpinsAtTimeScaleOneAndPutsTheGamesScaleBack()
    {
        using var host = new HeadlessHost();
        var wheel = Wheel();
        int completed = 0;
        wheel.onRotateCompleted = () => completed++;
        host.Step();
        Assert.All(wheel.list, go => Assert.False(go.activeSelf));

        // Zero stands for a paused game: Rotate must raise the scale to 1 for the spin and put
        // this 0 back at the end.
        Time.timeScale = 0f;
        wheel.Rotate(720, 3f);
        Assert.Equal(1f, Time.timeScale);

        double turned = 0;
        int frames = 0;
        // The frame cap ends the loop if the wheel never stops, so a failure shows up in the
        // asserts and not as a hang.
        while (wheel.is_rot && frames < 1000)
        {
            host.Step(1, 0.02f);
            turned += wheel.speed.Z;
            frames++;
            // is_rot is read again because the step that ends the spin has already restored the
            // scale.
            if (wheel.is_rot) Assert.Equal(1f, Time.timeScale);
        }
        Assert.Equal(720.0, turned, 3);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, completed);

        // Standing still at rest: sector 12 (or 0 after float noise) of a full circle.
        host.Step(5, 0.02f);
        Assert.Equal(1, completed);
        Assert.Contains(wheel.m_curIdx, new[] { 0, 12 });
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("speed:(0.00, 0.00, ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLastHalfTurnSlowsByATenthPerFrameDownToThirtyPercent()
    {
        using var host = new HeadlessHost();
        var wheel = Wheel();
        host.Step();
        wheel.Rotate(360, 0f);
        const float dt = 0.01f;
        var steps = new List<float>();
        while (wheel.is_rot)
        {
            host.Step(1, dt);
            steps.Add(wheel.speed.Z);
        }
        // At 0.01 s a full step is 8° and the slowest is 2.4°.
        float baseStep = 800f * dt;
        Assert.Equal(baseStep, steps[0], 4);
        // Full speed until within 180°, then each step is 0.9 of the one before, never below 0.3.
        int firstSlow = steps.FindIndex(s => s < baseStep - 1e-3f);
        // The frame before the first slow step began within 180°; the one before that did not.
        float leftThen = 360 - steps.Take(firstSlow - 1).Sum();
        // With 8° steps, 23 frames turn 184° and leave 176°. Frame 24 still moves the full 8° and
        // frame 25 is the first slow one with 7.2°, so the slowdown shows one frame after the
        // limit is passed.
        Assert.True(leftThen <= 180 + 1e-3);
        Assert.True(leftThen + steps[firstSlow - 2] > 180 - 1e-3);
        // The final step is left out because it covers only what remains up to 360°, which may be
        // less than the floor.
        for (int i = firstSlow + 1; i < steps.Count - 1; i++)
            Assert.Equal(Math.Max(steps[i - 1] * 0.9f, baseStep * 0.3f), steps[i], 3);
        Assert.Equal(baseStep * 0.3f, steps[^2], 3);
        Assert.Equal(360f, steps.Sum(), 2);
    }

    [Fact]
    public void TheSectorUnderThePointerIsHighlighted()
    {
        using var host = new HeadlessHost();
        var wheel = Wheel();
        host.Step();
        wheel.Rotate(45, 0f);
        host.StepUntil(() => !wheel.is_rot, 100, 0.01f);

        // 45° turned: (360 - 315) / 30 = 1.5, so sector 1.
        Assert.Equal(1, wheel.m_curIdx);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i == 1), wheel.list.Select(go => go.activeSelf));

        wheel.HideFocus();
        Assert.All(wheel.list, go => Assert.False(go.activeSelf));
    }

    [Fact]
    public void ResetStopsWithoutCallbackOrRestoringTheTimeScale()
    {
        using var host = new HeadlessHost();
        var wheel = Wheel();
        bool completed = false;
        wheel.onRotateCompleted = () => completed = true;
        host.Step();
        Time.timeScale = 0.5f;
        wheel.Rotate(720, 0f);
        // Three frames at 800° per second turn at most 48° of the 720°, so Reset meets a wheel
        // that is still spinning.
        host.Step(3, 0.02f);
        wheel.Reset();
        host.Step(3, 0.02f);

        Assert.False(wheel.is_rot);
        Assert.False(completed);
        // The scale stays at the 1 that Rotate set and does not go back to 0.5.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(System.Numerics.Quaternion.Identity, wheel.pointer!.transform.localRotation);
    }
}
