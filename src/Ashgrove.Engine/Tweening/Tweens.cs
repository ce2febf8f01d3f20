using System.Numerics;

namespace Ashgrove.Engine.Tweening;

/// <summary>
/// Where tweens are made and found. A tween made here plays from the next tween step (the same
/// frame when made before LateUpdate ends) and is killed when it completes, unless told otherwise.
/// Searches by <c>targetOrId</c> match a tween whose target is that object or whose id equals it.
/// </summary>
public static class Tweens
{
    /// <summary>The ease of new value tweens (sequences start linear).</summary>
    public static Ease defaultEase
    {
        get => TweenManager.S.defaultEase;
        set => TweenManager.S.defaultEase = value;
    }

    /// <summary>Multiplies the time of every tween, on top of the engine's time scale for scaled ones.</summary>
    public static float timeScale
    {
        get => TweenManager.S.timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "the tween time scale must be a non-negative number");
            TweenManager.S.timeScale = value;
        }
    }

    public static FloatTweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new FloatTweener(getter, setter, endValue, duration));

    public static Vector2Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new Vector2Tweener(getter, setter, endValue, duration));

    public static Vector3Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new Vector3Tweener(getter, setter, endValue, duration));

    public static ColorTweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new ColorTweener(getter, setter, endValue, duration));

    /// <summary>The shortest way to <paramref name="endValue"/>.</summary>
    public static QuaternionTweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Add(new QuaternionTweener(getter, setter, endValue, duration));

    /// <summary>A rotation to Euler angles in degrees, read as <paramref name="mode"/> says.</summary>
    public static QuaternionTweener Rotate(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        Add(new QuaternionTweener(getter, setter, endAngles, duration, mode));

    /// <summary>Through <paramref name="waypoints"/> at an even speed, starting from the current value.</summary>
    public static PathTweener Path(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration) =>
        Add(new PathTweener(getter, setter, waypoints, duration));

    /// <summary>An empty sequence to fill before it first runs.</summary>
    public static Sequence Sequence() => Add(new Sequence());

    /// <summary>Kills the tweens of a target or id; the number killed.</summary>
    public static int Kill(object targetOrId, bool complete = false) => ForEach(targetOrId, t => t.Kill(complete));

    public static int KillAll(bool complete = false) => ForEach(null, t => t.Kill(complete));

    /// <summary>Sends the tweens of a target or id to their end; the number that had one.</summary>
    public static int Complete(object targetOrId) => ForEach(targetOrId, t =>
    {
        if (t.loops >= 0) t.Complete();
    }, t => t.loops >= 0);

    public static int Pause(object targetOrId) => ForEach(targetOrId, t => t.Pause());

    public static int Play(object targetOrId) => ForEach(targetOrId, t => t.Play());

    public static int Restart(object targetOrId) => ForEach(targetOrId, t => t.Restart());

    /// <summary>Whether a live tween of that target or id is playing.</summary>
    public static bool IsTweening(object targetOrId)
    {
        foreach (var t in TweenManager.Snapshot())
        {
            if (t.IsPlaying() && Matches(t, targetOrId)) return true;
        }
        return false;
    }

    /// <summary>Live top-level tweens (sequences count once).</summary>
    public static int TotalActiveTweens() => TweenManager.Count;

    private static T Add<T>(T tween) where T : Tween
    {
        TweenManager.Add(tween);
        return tween;
    }

    private static int ForEach(object? targetOrId, Action<Tween> action, Func<Tween, bool>? counts = null)
    {
        int n = 0;
        foreach (var t in TweenManager.Snapshot())
        {
            if (!t.active || (targetOrId != null && !Matches(t, targetOrId))) continue;
            if (counts == null || counts(t)) n++;
            action(t);
        }
        return n;
    }

    private static bool Matches(Tween t, object targetOrId) =>
        ReferenceEquals(t.target, targetOrId) || (t.id != null && t.id.Equals(targetOrId)) || NumberMatch(t.id, targetOrId);

    // Script numbers arrive as long or double; an id set as an int must still match them.
    private static bool NumberMatch(object? a, object b) =>
        a is IConvertible && b is IConvertible && a is not string && b is not string && IsNumber(a) && IsNumber(b) &&
        Convert.ToDouble(a, System.Globalization.CultureInfo.InvariantCulture) == Convert.ToDouble(b, System.Globalization.CultureInfo.InvariantCulture);

    private static bool IsNumber(object o) => o is int or long or double or float or short or byte or uint or ulong;

}
