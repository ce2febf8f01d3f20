/*
 * Builds tweens over one property of a component: each extension passes a getter and a setter
 * closure to Tweens, which registers the new tween with TweenManager, so it runs without a further
 * call. Target then stores the component on the tween, and by that reference Tweens.Kill finds it
 * and TweenManager.Step ends it once the object is destroyed. The returned tween keeps its
 * concrete type, so callers can go on to configure it.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tweening;

/// <summary>
/// Ready-made tweens of common properties. Each takes the component as its target, so
/// <see cref="Tweens.Kill"/> with the component finds it and destroying the object ends it.
/// </summary>
public static class TweenShortcuts
{
    /// <summary>
    /// The constructor does not read the position; the getter runs in Startup or From, so movement
    /// between this call and the start is taken into the start value.
    /// </summary>
    public static Vector3Tweener TweenMove(this Transform t, Vector3 endValue, float duration) =>
        Target(Tweens.To(() => t.position, v => t.position = v, endValue, duration), t);

    public static Vector3Tweener TweenLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Target(Tweens.To(() => t.localPosition, v => t.localPosition = v, endValue, duration), t);

    /// <summary>
    /// Each write reads the position again and replaces X alone, so Y and Z set by other code or by
    /// TweenMoveY and TweenMoveZ survive. TweenMove writes all three axes and would overwrite them.
    /// </summary>
    public static FloatTweener TweenMoveX(this Transform t, float endValue, float duration) =>
        Target(Tweens.To(() => t.position.X, v => t.position = t.position with { X = v }, endValue, duration), t);

    public static FloatTweener TweenMoveY(this Transform t, float endValue, float duration) =>
        Target(Tweens.To(() => t.position.Y, v => t.position = t.position with { Y = v }, endValue, duration), t);

    public static FloatTweener TweenMoveZ(this Transform t, float endValue, float duration) =>
        Target(Tweens.To(() => t.position.Z, v => t.position = t.position with { Z = v }, endValue, duration), t);

    public static Vector3Tweener TweenScale(this Transform t, Vector3 endValue, float duration) =>
        Target(Tweens.To(() => t.localScale, v => t.localScale = v, endValue, duration), t);

    /// <summary>
    /// Spreads the number over the three axes, so 2 means (2, 2, 2); a start of (1, 2, 1) therefore
    /// ends uniform. The vector overload sets the target.
    /// </summary>
    public static Vector3Tweener TweenScale(this Transform t, float endValue, float duration) =>
        TweenScale(t, new Vector3(endValue), duration);

    /// <summary>World rotation to Euler angles in degrees.</summary>
    public static QuaternionTweener TweenRotate(this Transform t, Vector3 endAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        Target(Tweens.Rotate(() => t.rotation, v => t.rotation = v, endAngles, duration, mode), t);

    public static QuaternionTweener TweenLocalRotate(this Transform t, Vector3 endAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        Target(Tweens.Rotate(() => t.localRotation, v => t.localRotation = v, endAngles, duration, mode), t);

    /// <summary>
    /// Takes the Quaternion overload of Tweens.To, which turns the shortest way, so there is no
    /// RotateMode to choose.
    /// </summary>
    public static QuaternionTweener TweenRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Target(Tweens.To(() => t.rotation, v => t.rotation = v, endValue, duration), t);

    /// <summary>Through world-space waypoints at an even speed.</summary>
    public static PathTweener TweenPath(this Transform t, Vector3[] waypoints, float duration) =>
        Target(Tweens.Path(() => t.position, v => t.position = v, waypoints, duration), t);

    /// <summary>
    /// Waypoints are read in the parent's space, so the path follows a parent that moves.
    /// </summary>
    public static PathTweener TweenLocalPath(this Transform t, Vector3[] waypoints, float duration) =>
        Target(Tweens.Path(() => t.localPosition, v => t.localPosition = v, waypoints, duration), t);

    public static Vector2Tweener TweenAnchorPos(this RectTransform t, Vector2 endValue, float duration) =>
        Target(Tweens.To(() => t.anchoredPosition, v => t.anchoredPosition = v, endValue, duration), t);

    public static Vector2Tweener TweenSizeDelta(this RectTransform t, Vector2 endValue, float duration) =>
        Target(Tweens.To(() => t.sizeDelta, v => t.sizeDelta = v, endValue, duration), t);

    public static FloatTweener TweenFade(this CanvasGroup g, float endValue, float duration) =>
        Target(Tweens.To(() => g.alpha, v => g.alpha = v, endValue, duration), g);

    public static ColorTweener TweenColor(this Graphic g, Color endValue, float duration) =>
        Target(Tweens.To(() => g.color, v => g.color = v, endValue, duration), g);

    /// <summary>
    /// Replaces only alpha in the color read at that moment, so a change to the other channels is
    /// kept. A TweenColor on the same graphic writes alpha too, and whichever steps later in the
    /// frame wins.
    /// </summary>
    public static FloatTweener TweenFade(this Graphic g, float endValue, float duration) =>
        Target(Tweens.To(() => g.color.a, v => g.color = g.color with { a = v }, endValue, duration), g);

    public static ColorTweener TweenColor(this SpriteRenderer r, Color endValue, float duration) =>
        Target(Tweens.To(() => r.color, v => r.color = v, endValue, duration), r);

    public static FloatTweener TweenFade(this SpriteRenderer r, float endValue, float duration) =>
        Target(Tweens.To(() => r.color.a, v => r.color = r.color with { a = v }, endValue, duration), r);

    /// <summary>Kills the tweens whose target is <paramref name="target"/>; the number killed.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tweens.Kill(target, complete);

    private static T Target<T>(T tween, object target) where T : Tween
    {
        // The tween is already registered here, which works because the manager reads target only
        // when it steps or searches.
        tween.target = target;
        return tween;
    }
}
