/*
 * Looks up colour and alpha in two independent key arrays and joins the results. Both lookups walk
 * forward to the first key at or after the time, so the arrays must be in ascending time order;
 * SetKeys sorts them, but code that assigns the fields must do so itself. Times outside the keys
 * take the nearest end key.
 */
namespace Ashgrove.Engine.Rendering;

/// <summary>Colour and alpha keys over 0..1, blended linearly; white and opaque without keys.</summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = [new(Color.white, 0f), new(Color.white, 1f)];
    public GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    /// <summary>
    /// Sorting copies leaves the caller's arrays in their own order. Array.Sort is not stable, so
    /// keys with equal times may change places.
    /// </summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = (GradientColorKey[])colors.Clone();
        alphaKeys = (GradientAlphaKey[])alphas.Clone();
        Array.Sort(colorKeys, (a, b) => a.time.CompareTo(b.time));
        Array.Sort(alphaKeys, (a, b) => a.time.CompareTo(b.time));
    }

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        // Replaces whatever alpha the colour keys carried.
        c.a = EvaluateAlpha(time);
        return c;
    }

    private Color EvaluateColor(float t)
    {
        var keys = colorKeys;
        if (keys.Length == 0) return Color.white;
        if (t <= keys[0].time) return keys[0].color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].time)
            {
                float span = keys[i].time - keys[i - 1].time;
                // With keys at 0.2 and 0.6, t = 0.3 gives 0.1 / 0.4, a blend of 0.25.
                return Color.Lerp(keys[i - 1].color, keys[i].color, span > 0 ? (t - keys[i - 1].time) / span : 1f);
            }
        }
        return keys[^1].color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = alphaKeys;
        if (keys.Length == 0) return 1f;
        if (t <= keys[0].time) return keys[0].alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].time)
            {
                float span = keys[i].time - keys[i - 1].time;
                return MathEx.Lerp(keys[i - 1].alpha, keys[i].alpha, span > 0 ? (t - keys[i - 1].time) / span : 1f);
            }
        }
        return keys[^1].alpha;
    }
}
