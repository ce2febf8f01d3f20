/*
 * Checks how a sequence lays out tweens, intervals and callbacks on one timeline and how it plays,
 * loops, ends and refuses them. Tests build a sequence from linear tweens on Box values, advance
 * the host in steps of mostly 0.25 seconds, and compare the values and the callback log with
 * hand-computed times. Linear easing keeps those sums simple: a tween's value is its share of
 * elapsed time.
 */
using Ashgrove.Engine.Tweening;

namespace Ashgrove.Engine.Tests.Tweening;

public class SequenceTests
{
    private static Tween Linear(Box box, float end, float duration) =>
        Tweens.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinAndInsertPlaceTweensAndCallbacksOnOneTimeline()
    {
        using var host = new HeadlessHost();
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var d = new Box();
        var log = new Box();
        // Resulting times: a runs 0 to 1, b joins a and runs 0 to 0.5, c runs 1 to 2 with its
        // callback at 2, and d runs 0.25 to 2.25. The inserted d ends last and so sets the
        // duration of 2.25.
        var seq = Tweens.Sequence()
            .Append(Linear(a, 1f, 1f))
            .Join(Linear(b, 1f, 0.5f))
            .Append(Linear(c, 1f, 1f))
            .AppendCallback(log.Record("after c"))
            .Insert(0.25f, Linear(d, 1f, 2f))
            .InsertCallback(0.5f, log.Record("half"))
            .InsertCallback(0f, log.Record("zero"));
        seq.OnComplete(log.Record("complete"));

        Assert.Equal(2.25f, seq.Duration(), 4);

        host.Step(1, 0.25f);
        Assert.Equal(["zero"], log.Calls);
        host.Step(1, 0.25f);
        // At 0.5 seconds d has run 0.25 of its 2 seconds, which gives 0.125.
        Assert.Equal((0.5f, 1f, 0f, 0.125f), (a.Value, b.Value, c.Value, d.Value));
        Assert.Equal(["zero", "half"], log.Calls);

        host.Step(4, 0.25f);
        Assert.Equal((1f, 0.5f), (a.Value, c.Value));
        Assert.Equal(["zero", "half"], log.Calls);

        // Time reaches 2, where c ends and its callback fires; d still has 0.25 seconds to go, so
        // "complete" must wait for the next step.
        host.Step(2, 0.25f);
        Assert.Equal(["zero", "half", "after c"], log.Calls);
        host.Step(1, 0.25f);
        Assert.Equal((1f, 1f, 1f, 1f), (a.Value, b.Value, c.Value, d.Value));
        Assert.Equal(["zero", "half", "after c", "complete"], log.Calls);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void AppendedTweensOfOneValueStartWhereThePreviousEnded()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        // The second tween must read its start value when its turn comes, not when it is built. At
        // 2.5 seconds it is half way from 5 to 10, at 7.5; a start read early would be 0 and give
        // 5.
        Tweens.Sequence().Append(Linear(box, 5f, 1f)).AppendInterval(1f).Append(Linear(box, 10f, 1f));

        host.Step(6, 0.25f);
        Assert.Equal(5f, box.Value, 4);
        host.Step(4, 0.25f);
        Assert.Equal(7.5f, box.Value, 4);
    }

    [Fact]
    public void PrependMovesEverythingBack()
    {
        using var host = new HeadlessHost();
        var a = new Box();
        var b = new Box();
        var log = new Box();
        // The interval shifts a to 1–2 and the callback to 1.5; then b takes 0–0.5 and shifts them
        // again, to 1.5–2.5 and 2. The callback therefore fires at 2 seconds, when a is half way.
        var seq = Tweens.Sequence().Append(Linear(a, 1f, 1f)).InsertCallback(0.5f, log.Record("cb"))
            .PrependInterval(1f).Prepend(Linear(b, 1f, 0.5f));

        Assert.Equal(2.5f, seq.Duration(), 4);
        host.Step(2, 0.25f);
        Assert.Equal((0f, 1f), (a.Value, b.Value));
        Assert.Empty(log.Calls);
        host.Step(6, 0.25f);
        Assert.Equal(0.5f, a.Value, 4);
        Assert.Equal(["cb"], log.Calls);
    }

    [Fact]
    public void LoopingSequencesReplayTheirTweensAndCallbacks()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var log = new Box();
        var restart = Tweens.Sequence().Append(Linear(box, 1f, 1f)).AppendCallback(log.Record("end")).SetLoops(3);

        // After 1.5 seconds the second loop is half done and the callback has fired once, at the
        // end of the first.
        host.Step(6, 0.25f);
        Assert.Equal(0.5f, box.Value, 4);
        Assert.Equal(["end"], log.Calls);
        host.Step(6, 0.25f);
        Assert.Equal(["end", "end", "end"], log.Calls);
        Assert.False(restart.IsActive());

        var yoyoBox = new Box();
        Tweens.Sequence().Append(Linear(yoyoBox, 1f, 1f)).SetLoops(2, LoopType.Yoyo);
        // At 1.25 seconds the second loop has run back a quarter of the way, from 1 to 0.75.
        host.Step(5, 0.25f);
        Assert.Equal(0.75f, yoyoBox.Value, 4);
        host.Step(3, 0.25f);
        Assert.Equal(0f, yoyoBox.Value, 4);
    }

    [Fact]
    public void KillingASequenceKillsItsTweensAndTheyCannotBeControlledAlone()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var inner = Linear(box, 1f, 1f);
        var seq = Tweens.Sequence().Append(inner);
        host.Step(1, 0.25f);

        // Killing a nested tween directly has no effect but a logged warning, as its sequence
        // controls it.
        inner.Kill();
        Assert.True(inner.IsActive());
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Warning);

        // Completing on kill moves the inner tween to its end value before both are gone.
        seq.Kill(complete: true);
        Assert.Equal(1f, box.Value);
        Assert.False(inner.IsActive());
        Assert.Equal(0, Tweens.TotalActiveTweens());
    }

    [Fact]
    public void WhatCannotGoIntoASequenceIsRefused()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        // The step starts this tween, and one that has started can no longer be appended.
        var running = Linear(box, 1f, 1f);
        host.Step(1);
        var seq = Tweens.Sequence();
        Assert.Throws<ArgumentException>(() => seq.Append(running));
        // An endless tween has no end after which the sequence could go on.
        var endless = Linear(box, 1f, 1f).SetLoops(-1);
        Assert.Throws<ArgumentException>(() => seq.Append(endless));

        var inner = Linear(box, 1f, 1f);
        seq.Append(inner);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(inner));
        // This step starts the sequence itself, which closes it to additions. The exception is now
        // InvalidOperationException, since the fault lies in the sequence's state and not in the
        // argument.
        host.Step(1);
        Assert.Throws<InvalidOperationException>(() => seq.Append(Linear(box, 1f, 1f)));
    }
}
