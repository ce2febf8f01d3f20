/*
 * Checks Easing.Evaluate, which takes an ease, a time, a duration and optional shape parameters.
 * The tests cover the two ends of every ease, known values inside the curves, and the overshoot of
 * the back and elastic families.
 */
using Ashgrove.Engine.Tweening;

namespace Ashgrove.Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Cases come from the enum, so a newly added ease is tested at both ends without a change
        // here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // A duration of 2 shows that time is measured against the duration: the end lies at 2, not
        // at 1.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f, 2f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 2f, 2f), 5);
    }

    /// <summary>
    /// Expected values follow from the formulas: InOutQuad at 0.25 is 2 × 0.25² = 0.125, OutQuint
    /// at 0.5 is 1 − 0.5⁵ = 0.96875, and InBounce is 1 − OutBounce, 1 − 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void MidpointsFollowTheirCurves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t, 1f), 4);

    [Fact]
    public void BackAndElasticOvershootAndTheirParametersMatter()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f, 1f) > 1f);
        // An elastic curve swings around its end, so the peak is sought over 99 samples and not at
        // one chosen time.
        Assert.True(Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.OutElastic, i / 100f, 1f)) > 1f);
        Assert.NotEqual(Easing.Evaluate(Ease.InBack, 0.5f, 1f, 1f), Easing.Evaluate(Ease.InBack, 0.5f, 1f, 3f));
        Assert.NotEqual(Easing.Evaluate(Ease.OutElastic, 0.3f, 1f, 1f, 0.2f), Easing.Evaluate(Ease.OutElastic, 0.3f, 1f, 1f, 0.5f));
        // A duration of zero is already at its end.
        Assert.Equal(1f, Easing.Evaluate(Ease.InQuad, 0f, 0f));
    }
}
