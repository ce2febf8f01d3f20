/*
 * Checks single tweens from start to kill: loops, delays, time scale, completion, retargeting,
 * rotation modes, custom easing, lookup by id or target, and failing callbacks. Each test opens a
 * HeadlessHost, creates tweens on a Box or on scene objects, and calls host.Step with a frame
 * count and usually a frame time of 0.25 seconds. Nothing advances between steps, so the expected
 * values can be worked out from the total time stepped. Box serves both as the tweened value and
 * as the log of callbacks.
 */
using System.Numerics;
using Ashgrove.Engine.Tweening;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Linear easing makes the value proportional to time. The cast restores the float type after
    /// SetEase, because tests go on to call ChangeEndValue and From on the result.
    /// </summary>
    private static FloatTweener Linear(Box box, float end, float duration) =>
        (FloatTweener)Tweens.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AValueTweenRunsToItsEndThenCompletesAndIsKilled()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var tween = Linear(box, 10f, 1f);
        tween.OnStart(box.Record("start")).OnComplete(box.Record("complete")).OnKill(box.Record("kill"));

        // A quarter of the one-second run takes the value from 0 to 2.5.
        host.Step(1, 0.25f);
        Assert.Equal(2.5f, box.Value, 4);
        Assert.Equal(0.25f, tween.Elapsed(), 4);
        Assert.True(tween.IsPlaying());
        host.Step(3, 0.25f);

        Assert.Equal(10f, box.Value);
        Assert.Equal(["start", "complete", "kill"], box.Calls);
        Assert.False(tween.IsActive());
        // Steps after the kill must add no callbacks, so the log stays at three entries.
        host.Step(2, 0.25f);
        Assert.Equal(3, box.Calls.Count);
    }

    /// <summary>
    /// Columns are loop type, loop count (−1 for endless), seconds stepped, expected value and
    /// whether the tween has completed. Yoyo at 1.25 is a quarter of the way back, at 7.5.
    /// Incremental adds 10 per finished loop, so 2.5 seconds give 20 + 5 = 25, and 4 seconds stop
    /// at the end of the third loop, at 30.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 0.5f, 5f, false)]
    [InlineData(LoopType.Restart, 2, 1.5f, 5f, false)]
    [InlineData(LoopType.Restart, 2, 2.5f, 10f, true)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f, false)]
    [InlineData(LoopType.Yoyo, 2, 2f, 0f, true)]
    [InlineData(LoopType.Yoyo, 3, 3f, 10f, true)]
    [InlineData(LoopType.Incremental, 3, 2.5f, 25f, false)]
    [InlineData(LoopType.Incremental, 3, 4f, 30f, true)]
    [InlineData(LoopType.Restart, -1, 10.25f, 2.5f, false)]
    [InlineData(LoopType.Yoyo, -1, 11.25f, 7.5f, false)]
    [InlineData(LoopType.Incremental, -1, 5.5f, 55f, false)]
    public void LoopsRepeatAsTheirTypeSays(LoopType type, int loops, float seconds, float expected, bool completes)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        int steps = 0;
        var tween = Linear(box, 10f, 1f).SetLoops(loops, type).OnStepComplete(() => steps++).OnComplete(box.Record("complete"));

        // The seconds in the cases are multiples of 0.25, so the division gives a whole number of
        // frames.
        host.Step((int)(seconds / 0.25f), 0.25f);

        Assert.Equal(expected, box.Value, 3);
        Assert.Equal(completes, box.Calls.Contains("complete"));
        Assert.Equal(completes, !tween.IsActive());
        // One step callback is due per finished one-second loop, capped by the loop count: 2.5
        // seconds with 2 loops give 2, while 10.25 endless seconds give 10.
        Assert.Equal(loops < 0 ? (int)seconds : Math.Min(loops, (int)seconds), steps);
    }

    [Fact]
    public void ADelayHoldsTheStartAndItsValueUntilItPasses()
    {
        using var host = new HeadlessHost();
        var box = new Box { Value = 4f };
        var tween = Linear(box, 14f, 1f).SetDelay(0.5f).SetLoops(2).OnStart(box.Record("start"));

        host.Step(1, 0.25f);
        Assert.Equal(4f, box.Value);
        Assert.Empty(box.Calls);

        // One second has now passed, of which 0.5 was delay. The tween is half way from 4 to 14,
        // at 9, and Elapsed leaves the delay out.
        host.Step(3, 0.25f);
        Assert.Equal(["start"], box.Calls);
        Assert.Equal(9f, box.Value, 4);
        Assert.Equal(0.5f, tween.Elapsed(), 4);

        // The delay comes once, not before every loop.
        host.Step(3, 0.25f);
        // At 1.75 seconds the tween itself has run 1.25, a quarter into the second loop: 4 + 2.5 =
        // 6.5. A repeated delay would leave it at 4.
        Assert.Equal(6.5f, box.Value, 4);
    }

    [Fact]
    public void UnscaledTweensRunWhileTheGameClockIsStopped()
    {
        using var host = new HeadlessHost();
        var scaled = new Box();
        var unscaled = new Box();
        Linear(scaled, 1f, 1f);
        // SetUpdate(true) puts this tween on unscaled time.
        Linear(unscaled, 1f, 1f).SetUpdate(true);
        Time.timeScale = 0f;

        host.Step(2, 0.25f);

        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, unscaled.Value, 4);

        // With the scale at 2, one 0.25 step moves the scaled tween by 0.5 and the unscaled one by
        // 0.25, from 0.5 to 0.75.
        Time.timeScale = 2f;
        host.Step(1, 0.25f);
        Assert.Equal(0.5f, scaled.Value, 4);
        Assert.Equal(0.75f, unscaled.Value, 4);
    }

    [Fact]
    public void CompleteJumpsToTheEndOnceAndKeepsAnUnkilledTweenForRestart()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        // Without auto-kill the tween stays active after completion, which is what lets Restart
        // work below.
        var tween = Linear(box, 10f, 2f).SetAutoKill(false).SetLoops(2, LoopType.Yoyo).OnComplete(box.Record("complete"));
        host.Step(2, 0.25f);

        // The second call finds the tween already complete and must not fire the callback again.
        // Two yoyo loops end where they began, so the final value is 0 and not 10.
        tween.Complete();
        tween.Complete();

        Assert.Equal(0f, box.Value);
        Assert.Equal(["complete"], box.Calls);
        Assert.True(tween.IsActive());
        Assert.False(tween.IsPlaying());

        tween.Restart();
        // Half a second into a two-second loop is a quarter of the way, 2.5.
        host.Step(2, 0.25f);
        Assert.Equal(2.5f, box.Value, 4);

        var other = new Box();
        // A tween built from a getter and setter is given its target explicitly here, so that Kill
        // and IsTweening can find it by the box.
        Linear(other, 3f, 1f).SetTarget(other);
        Assert.Equal(1, Tweens.Kill(other, complete: true));
        Assert.Equal(3f, other.Value);
        Assert.False(Tweens.IsTweening(other));
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedIsKilledWithoutTouchingIt()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("mover");
        bool killed = false;
        var tween = go.transform.TweenMove(new Vector3(10, 0, 0), 1f).OnKill(() => killed = true);
        host.Step(1, 0.25f);
        // The shortcut registers the transform as the target without a SetTarget call.
        Assert.True(Tweens.IsTweening(go.transform));

        EngineObject.Destroy(go);
        host.Step(2, 0.25f);

        Assert.False(tween.IsActive());
        Assert.True(killed);
        Assert.False(Tweens.IsTweening(go.transform));
        // A write to the destroyed transform that failed would show up as a logged error.
        Assert.DoesNotContain(Log.Memory.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void RelativeAndFromTweensMeasureFromTheCurrentValue()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("mover");
        go.transform.position = new Vector3(2, 0, 0);
        // Relative adds the end to the start, giving a target of (3, 5, 0); half way from (2, 0,
        // 0) is (2.5, 2.5, 0).
        go.transform.TweenMove(new Vector3(1, 5, 0), 1f).SetRelative().SetEase(Ease.Linear);
        host.Step(2, 0.25f);
        Assert.Equal(new Vector3(2.5f, 2.5f, 0), go.transform.position);
        host.Step(2, 0.25f);
        Assert.Equal(new Vector3(3, 5, 0), go.transform.position);

        var box = new Box { Value = 1f };
        // From swaps the ends: the value jumps to 5 at once, before any step, and then runs back
        // to the former 1, passing 3 half way.
        Linear(box, 5f, 1f).From();
        Assert.Equal(5f, box.Value);
        host.Step(2, 0.25f);
        Assert.Equal(3f, box.Value, 4);

        var rel = new Box { Value = 1f };
        // With isRelative the given 2 is added to the current 1, so the run starts at 3 and
        // returns to 1.
        Linear(rel, 2f, 1f).From(isRelative: true);
        Assert.Equal(3f, rel.Value);
        host.Step(4, 0.25f);
        Assert.Equal(1f, rel.Value, 4);
    }

    [Fact]
    public void ChangingTheEndValueMidwayRetargets()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var tween = Linear(box, 10f, 1f);
        host.Step(2, 0.25f);

        // From the current 5 to 20 over the rest of the same second.
        tween.ChangeEndValue(20f, snapStartValue: true);
        host.Step(1, 0.25f);

        // The start becomes 5 but the elapsed time is kept, so at 0.75 seconds the value is 5 + 15
        // × 0.75 = 16.25. Restarting progress over the remaining half second would give 12.5
        // instead.
        Assert.Equal(16.25f, box.Value, 4);
    }

    /// <summary>
    /// Fast takes the shorter way round, so 0 to 270 passes −45, that is 315. FastBeyond360 runs
    /// through the angles as plain numbers, passing 135, and makes a full turn of 360. The two add
    /// modes apply the end angles on top of the start: the world axis form multiplies the added
    /// rotation on the left, the local axis form on the right.
    /// </summary>
    public static TheoryData<RotateMode, Vector3, Vector3, Vector3> RotationCases() => new()
    {
        // mode, start angles, end angles, expected angles half way
        { RotateMode.Fast, Vector3.Zero, new Vector3(0, 270, 0), new Vector3(0, 315, 0) },
        { RotateMode.FastBeyond360, Vector3.Zero, new Vector3(0, 270, 0), new Vector3(0, 135, 0) },
        { RotateMode.FastBeyond360, Vector3.Zero, new Vector3(0, 360, 0), new Vector3(0, 180, 0) },
        { RotateMode.WorldAxisAdd, new Vector3(0, 0, 90), new Vector3(0, 180, 0), Angles(MathEx.Euler(0, 90, 0) * MathEx.Euler(0, 0, 90)) },
        { RotateMode.LocalAxisAdd, new Vector3(0, 0, 90), new Vector3(0, 180, 0), Angles(MathEx.Euler(0, 0, 90) * MathEx.Euler(0, 90, 0)) },
    };

    private static Vector3 Angles(Quaternion q) => MathEx.ToEuler(q);

    [Theory]
    [MemberData(nameof(RotationCases))]
    public void RotateModesTurnTheirOwnWay(RotateMode mode, Vector3 start, Vector3 end, Vector3 halfway)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("turner").transform;
        t.eulerAngles = start;
        t.TweenRotate(end, 1f, mode).SetEase(Ease.Linear);

        host.Step(2, 0.25f);
        // Rotations are compared by the angle between them, because different Euler angles can
        // describe the same rotation.
        Assert.True(MathEx.Angle(t.rotation, MathEx.Euler(halfway)) < 0.05f, $"half way at {t.eulerAngles}, expected {halfway}");

        host.Step(2, 0.25f);
        // In the add modes the end angles are an amount to turn by, so the start is part of the
        // result; in the others they are the final orientation.
        var expectedEnd = mode switch
        {
            RotateMode.WorldAxisAdd => MathEx.Euler(end) * MathEx.Euler(start),
            RotateMode.LocalAxisAdd => MathEx.Euler(start) * MathEx.Euler(end),
            _ => MathEx.Euler(end),
        };
        Assert.True(MathEx.Angle(t.rotation, expectedEnd) < 0.05f, $"ended at {t.eulerAngles}");
    }

    [Fact]
    public void ACustomEasingGetsTimeDurationAndItsParameters()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var seen = new List<(float, float, float, float)>();
        // The first SetEase stores overshoot 3 and period 0.5. The second replaces the curve but
        // keeps those parameters, and the custom function receives them as its last two arguments.
        Tweens.To(() => box.Value, v => box.Value = v, 10f, 2f)
            .SetEase(Ease.OutBack, 3f, 0.5f)
            .SetEase((t, d, o, p) =>
            {
                seen.Add((t, d, o, p));
                return t / d * t / d;
            });

        host.Step(4, 0.25f);

        // After 1 of 2 seconds the function returns 0.5² = 0.25, a quarter of 10.
        Assert.Equal(2.5f, box.Value, 4);
        Assert.Equal((1f, 2f, 3f, 0.5f), seen[^1]);
    }

    [Fact]
    public void FindingByIdPausesPlaysAndKills()
    {
        using var host = new HeadlessHost();
        var a = new Box();
        var b = new Box();
        Linear(a, 1f, 1f).SetId("ui");
        // The id is set as an int and found below as the long 7L, so the width of the integer must
        // not matter to the lookup.
        Linear(b, 1f, 1f).SetId(7);

        Assert.Equal(1, Tweens.Pause("ui"));
        host.Step(2, 0.25f);
        Assert.Equal(0f, a.Value);
        // A paused tween does not count as tweening, although Play can still find it by its id.
        Assert.False(Tweens.IsTweening("ui"));
        Assert.True(Tweens.IsTweening(7L));
        Assert.Equal(1, Tweens.Play("ui"));
        host.Step(1, 0.25f);
        Assert.Equal(0.25f, a.Value, 4);

        Assert.Equal(2, Tweens.TotalActiveTweens());
        Assert.Equal(2, Tweens.KillAll());
        Assert.Equal(0, Tweens.TotalActiveTweens());
    }

    [Fact]
    public void ShortcutsTweenAlphaAndColourOfUiAndSprites()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("panel", typeof(RectTransform));
        var group = go.AddComponent<CanvasGroup>();
        var image = new GameObject("img", typeof(RectTransform)).AddComponent<Image>();
        group.TweenFade(0f, 1f).SetEase(Ease.Linear);
        image.TweenColor(new Color(0, 0, 0, 0), 1f).SetEase(Ease.Linear);

        host.Step(2, 0.25f);

        // The halves hold because the alpha and the colour channels start at 1 and run to 0.
        Assert.Equal(0.5f, group.alpha, 4);
        Assert.Equal(0.5f, image.color.r, 4);
        Assert.Equal(0.5f, image.color.a, 4);
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndOtherTweensGoOn()
    {
        using var host = new HeadlessHost();
        var a = new Box();
        var b = new Box();
        // This callback throws on every update, yet the tween's own value must go on changing as
        // well as that of the other tween.
        Linear(a, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("bad callback"));
        Linear(b, 1f, 1f);

        host.Step(2, 0.25f);

        Assert.Equal(0.5f, a.Value, 4);
        Assert.Equal(0.5f, b.Value, 4);
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad callback"));
    }

    [Fact]
    public void SteadyFramesOfRunningTweensAllocateNothing()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var t = new GameObject("mover").transform;
        // Long durations and endless loops keep the tweens running throughout the measured frames,
        // so neither creation nor completion falls inside them.
        for (int i = 0; i < 20; i++) Tweens.To(() => box.Value, v => box.Value = v, 100f, 100f).SetLoops(-1, LoopType.Yoyo);
        t.TweenMove(new Vector3(5, 5, 5), 100f);
        t.TweenRotate(new Vector3(0, 720, 0), 100f, RotateMode.FastBeyond360);
        t.TweenPath([new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0)], 100f).SetLoops(-1);
        var seq = Tweens.Sequence();
        seq.Append(Tweens.To(() => box.Value, v => box.Value = v, 1f, 1f)).AppendInterval(0.5f).SetLoops(-1, LoopType.Yoyo);
        // Warm-up frames let the tweens start, so that one-time allocations happen before the
        // first reading.
        host.Step(10);

        // The counter covers the current thread, so allocations made on other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }
}
