/*
 * Publishes the tween entry points as static Lua functions. A script starts a tween either from
 * its own getter and setter or from a ready-made one that takes the object as first argument. The
 * tween that comes back is steered through the Tween, Tweener and Sequence bindings. Getters and
 * setters are Lua functions turned into typed delegates, so a new value type here also needs its
 * pair registered in TweenDelegatesLua. defaultEase and timeScale are static state, so a script
 * that sets them changes them for other users of Tweens as well.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.Tweening;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Library;

/// <summary>
/// The entry class: tweens of script getters and setters, sequences, searches by target or id,
/// and the ready-made tweens of transforms, canvas groups, graphics and sprite renderers
/// (<c>Tweens.TweenMove(tr, Vector3(1, 2, 0), 0.5)</c>).
/// </summary>
public static class TweensLua
{
    /// <summary>
    /// Lua functions carry no parameter types, so the end value is what separates the To overloads:
    /// 5 means a float tween, Vector3(1, 2, 0) a Vector3 tween. Rotate needs its own name for that
    /// reason, since it drives a Quaternion with a Vector3 end and would look like the Vector3 form
    /// of To. TweenFade and TweenColor are told apart by their first argument, and TweenScale by a
    /// number or a vector. Kill, Pause and the like take one object that may be a target or an id.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(Tweens), "Tweens")
            .StaticProperty("defaultEase", () => Tweens.defaultEase, v => Tweens.defaultEase = v)
            .StaticProperty("timeScale", () => Tweens.timeScale, v => Tweens.timeScale = v)
            .Static("To", (Func<float> g, Action<float> s, float end, float d) => Tweens.To(g, s, end, d))
            .Static("To", (Func<Vector2> g, Action<Vector2> s, Vector2 end, float d) => Tweens.To(g, s, end, d))
            .Static("To", (Func<Vector3> g, Action<Vector3> s, Vector3 end, float d) => Tweens.To(g, s, end, d))
            .Static("To", (Func<Color> g, Action<Color> s, Color end, float d) => Tweens.To(g, s, end, d))
            .Static("To", (Func<Quaternion> g, Action<Quaternion> s, Quaternion end, float d) => Tweens.To(g, s, end, d))
            .Static("Rotate", (Func<Quaternion> g, Action<Quaternion> s, Vector3 end, float d) => Tweens.Rotate(g, s, end, d))
            .Static("Rotate", (Func<Quaternion> g, Action<Quaternion> s, Vector3 end, float d, RotateMode m) => Tweens.Rotate(g, s, end, d, m))
            .Static("Path", (Func<Vector3> g, Action<Vector3> s, Vector3[] points, float d) => Tweens.Path(g, s, points, d))
            .Static("Sequence", () => Tweens.Sequence())
            .Static("Kill", (object targetOrId) => Tweens.Kill(targetOrId))
            .Static("Kill", (object targetOrId, bool complete) => Tweens.Kill(targetOrId, complete))
            .Static("KillAll", () => Tweens.KillAll())
            .Static("KillAll", (bool complete) => Tweens.KillAll(complete))
            .Static("Complete", (object targetOrId) => Tweens.Complete(targetOrId))
            .Static("Pause", (object targetOrId) => Tweens.Pause(targetOrId))
            .Static("Play", (object targetOrId) => Tweens.Play(targetOrId))
            .Static("Restart", (object targetOrId) => Tweens.Restart(targetOrId))
            .Static("IsTweening", (object targetOrId) => Tweens.IsTweening(targetOrId))
            .Static("TotalActiveTweens", () => Tweens.TotalActiveTweens())
            .Static("TweenMove", (Transform t, Vector3 end, float d) => t.TweenMove(end, d))
            .Static("TweenLocalMove", (Transform t, Vector3 end, float d) => t.TweenLocalMove(end, d))
            .Static("TweenMoveX", (Transform t, float end, float d) => t.TweenMoveX(end, d))
            .Static("TweenMoveY", (Transform t, float end, float d) => t.TweenMoveY(end, d))
            .Static("TweenMoveZ", (Transform t, float end, float d) => t.TweenMoveZ(end, d))
            .Static("TweenScale", (Transform t, Vector3 end, float d) => t.TweenScale(end, d))
            .Static("TweenScale", (Transform t, float end, float d) => t.TweenScale(end, d))
            .Static("TweenRotate", (Transform t, Vector3 end, float d) => t.TweenRotate(end, d))
            .Static("TweenRotate", (Transform t, Vector3 end, float d, RotateMode m) => t.TweenRotate(end, d, m))
            .Static("TweenLocalRotate", (Transform t, Vector3 end, float d) => t.TweenLocalRotate(end, d))
            .Static("TweenLocalRotate", (Transform t, Vector3 end, float d, RotateMode m) => t.TweenLocalRotate(end, d, m))
            .Static("TweenPath", (Transform t, Vector3[] points, float d) => t.TweenPath(points, d))
            .Static("TweenLocalPath", (Transform t, Vector3[] points, float d) => t.TweenLocalPath(points, d))
            .Static("TweenAnchorPos", (RectTransform t, Vector2 end, float d) => t.TweenAnchorPos(end, d))
            .Static("TweenSizeDelta", (RectTransform t, Vector2 end, float d) => t.TweenSizeDelta(end, d))
            .Static("TweenFade", (CanvasGroup g, float end, float d) => g.TweenFade(end, d))
            .Static("TweenFade", (Graphic g, float end, float d) => g.TweenFade(end, d))
            .Static("TweenFade", (SpriteRenderer r, float end, float d) => r.TweenFade(end, d))
            .Static("TweenColor", (Graphic g, Color end, float d) => g.TweenColor(end, d))
            .Static("TweenColor", (SpriteRenderer r, Color end, float d) => r.TweenColor(end, d));
}
