/*
 * Maps a tween's time to shaped progress, which Tween.Render hands on to Apply. Evaluate divides
 * time by duration and picks a closed formula, with helpers for the elastic and bounce curves. Out
 * curves mirror their In curve as 1 - In(1 - t); InOut curves join an In half and an Out half at
 * 0.5. No state is kept, so the result depends on the arguments alone.
 */
namespace Ashgrove.Engine.Tweening;

/// <summary>
/// The ease curves: progress in [0, 1] (overshooting for Back and Elastic) at <c>time</c> of
/// <c>duration</c>. Back uses <c>overshootOrAmplitude</c> as its overshoot; Elastic uses it as its
/// amplitude and <c>period</c> as its period (0 picks a third of the duration).
/// </summary>
public static class Easing
{
    /// <summary>
    /// Also reaches Elastic as its amplitude when the caller sets none, since both share one
    /// parameter.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    public static float Evaluate(Ease ease, float time, float duration, float overshootOrAmplitude = DefaultOvershoot, float period = 0f)
    {
        // A zero length counts as finished, which also keeps the divisions by duration below from
        // hitting zero.
        if (duration <= 0f) return 1f;
        float t = time / duration;
        // Time below zero is held at the start except for Linear; t is not capped above 1.
        if (t <= 0f && ease != Ease.Linear) t = 0f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -2f * t * t + 4f * t - 1f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return Cube(t - 1f) + 1f;
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 0.5f * Cube(2f * t - 2f) + 1f;
            case Ease.InQuart: return t * t * t * t;
            // The even power loses the sign of t - 1, hence the subtraction; OutQuint's odd power
            // keeps it and adds.
            case Ease.OutQuart: return 1f - Quart(t - 1f);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Quart(t) : 1f - 8f * Quart(t - 1f);
            case Ease.InQuint: return Quart(t) * t;
            case Ease.OutQuint: return Quart(t - 1f) * (t - 1f) + 1f;
            case Ease.InOutQuint: return t < 0.5f ? 16f * Quart(t) * t : 16f * Quart(t - 1f) * (t - 1f) + 1f;
            // The power alone gives 2^-10, about 0.001, at t = 0, so an exact 0 is returned
            // instead.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            // Max keeps the root from becoming NaN once t passes 1.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t)))
                    : 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - (2f * t - 2f) * (2f * t - 2f))) + 1f);
            // Dips below 0 first: t = 0.5 with the default overshoot gives about -0.088.
            case Ease.InBack: return t * t * ((overshootOrAmplitude + 1f) * t - overshootOrAmplitude);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return u * u * ((overshootOrAmplitude + 1f) * u + overshootOrAmplitude) + 1f;
            }
            case Ease.InOutBack:
            {
                float s = overshootOrAmplitude * 1.525f;
                float u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                // Shifts the second half to run from -1 to 0; both halves give 0.5 where they
                // meet.
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            // The period is in seconds, so dividing by duration puts it on the same scale as t.
            case Ease.InElastic: return InElastic(t, overshootOrAmplitude, Period(period, duration, 0.3f) / duration);
            case Ease.OutElastic: return 1f - InElastic(1f - t, overshootOrAmplitude, Period(period, duration, 0.3f) / duration);
            case Ease.InOutElastic:
            {
                float p = Period(period, duration, 0.45f) / duration;
                return t < 0.5f ? 0.5f * InElastic(2f * t, overshootOrAmplitude, p) : 1f - 0.5f * InElastic(2f - 2f * t, overshootOrAmplitude, p);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            default: return t;
        }
    }

    private static float Cube(float v) => v * v * v;

    private static float Quart(float v) => v * v * v * v;

    private static float Period(float period, float duration, float share) => period > 0f ? period : duration * share;

    /// <summary>An elastic wind-up over t in [0, 1]; <paramref name="p"/> is the period as a share of the duration.</summary>
    private static float InElastic(float t, float amplitude, float p)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float a = amplitude;
        float s;
        // Below 1, 1 / a leaves the range of Asin and the wave could not reach 1. The p / 4 is
        // what the other branch gives for a = 1.
        if (a < 1f)
        {
            a = 1f;
            s = p / 4f;
        }
        else
        {
            // Phase shift that brings the wave to 1 at u = 0, where a * sin(asin(1 / a)) = 1.
            s = p / TwoPi * MathF.Asin(1f / a);
        }
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first arc reaches 1 at t = 1 / d. Each later arc is centred on
        // its lowest point: the second starts at 0.25 + 0.75 = 1, dips to 0.75 and climbs back to
        // 1.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
