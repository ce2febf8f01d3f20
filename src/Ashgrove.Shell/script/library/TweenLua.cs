/*
 * Binds the members common to tweens, which the Tweener and Sequence bindings inherit by naming
 * Tween as their base; a member added here therefore reaches the typed tweens too. Settings and
 * callbacks are passed straight to the engine tween, followed by playback control and state
 * queries. Script functions arrive as typed delegates, whose conversions TweenDelegatesLua
 * registers.
 */
using Ashgrove.Engine.Tweening;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Library;

/// <summary>What scripts do with any tween: chain its settings and callbacks, and control it.</summary>
public static class TweenLua
{
    /// <summary>
    /// Where a name appears twice, the shorter form leaves the missing argument to the engine's
    /// default. SetEase depends on what follows the tween: an Ease alone, a function of four floats
    /// returning a float, an Ease with one number as overshoot, or an Ease with two as amplitude
    /// and period. So t:SetEase(e, 1.5) sets overshoot 1.5, while t:SetEase(e, 1, 0.3) sets
    /// amplitude 1 and period 0.3. The On callbacks accept null. id and target can be set either as
    /// properties or through SetId and SetTarget.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<Tween>("Tween")
            .Property("id", t => t.id, (t, v) => t.id = v)
            .Property("target", t => t.target, (t, v) => t.target = v)
            .Property("timeScale", t => t.timeScale, (t, v) => t.timeScale = v)
            .Property("isInSequence", t => t.IsInSequence)
            .Method("SetDelay", (Tween t, float s) => t.SetDelay(s))
            .Method("SetLoops", (Tween t, int n) => t.SetLoops(n))
            .Method("SetLoops", (Tween t, int n, LoopType type) => t.SetLoops(n, type))
            .Method("SetEase", (Tween t, Ease e) => t.SetEase(e))
            .Method("SetEase", (Tween t, Func<float, float, float, float, float> f) => t.SetEase(f))
            .Method("SetEase", (Tween t, Ease e, float overshoot) => t.SetEase(e, overshoot))
            .Method("SetEase", (Tween t, Ease e, float amplitude, float period) => t.SetEase(e, amplitude, period))
            .Method("SetUpdate", (Tween t, bool unscaled) => t.SetUpdate(unscaled))
            .Method("SetId", (Tween t, object? id) => t.SetId(id))
            .Method("SetTarget", (Tween t, object? target) => t.SetTarget(target))
            .Method("SetAutoKill", (Tween t) => t.SetAutoKill())
            .Method("SetAutoKill", (Tween t, bool v) => t.SetAutoKill(v))
            .Method("SetRelative", (Tween t) => t.SetRelative())
            .Method("SetRelative", (Tween t, bool v) => t.SetRelative(v))
            .Method("OnStart", (Tween t, Action? a) => t.OnStart(a))
            .Method("OnPlay", (Tween t, Action? a) => t.OnPlay(a))
            .Method("OnPause", (Tween t, Action? a) => t.OnPause(a))
            .Method("OnUpdate", (Tween t, Action? a) => t.OnUpdate(a))
            .Method("OnStepComplete", (Tween t, Action? a) => t.OnStepComplete(a))
            .Method("OnComplete", (Tween t, Action? a) => t.OnComplete(a))
            .Method("OnKill", (Tween t, Action? a) => t.OnKill(a))
            .Method("Play", (Tween t) => t.Play())
            .Method("Pause", (Tween t) => t.Pause())
            .Method("TogglePause", (Tween t) => t.TogglePause())
            .Method("Kill", (Tween t) => t.Kill())
            .Method("Kill", (Tween t, bool complete) => t.Kill(complete))
            .Method("Complete", (Tween t) => t.Complete())
            .Method("Restart", (Tween t) => t.Restart())
            .Method("Restart", (Tween t, bool includeDelay) => t.Restart(includeDelay))
            .Method("Rewind", (Tween t) => t.Rewind())
            .Method("Goto", (Tween t, float to) => t.Goto(to))
            .Method("Goto", (Tween t, float to, bool andPlay) => t.Goto(to, andPlay))
            .Method("IsPlaying", (Tween t) => t.IsPlaying())
            .Method("IsActive", (Tween t) => t.IsActive())
            .Method("IsComplete", (Tween t) => t.IsComplete())
            .Method("CompletedLoops", (Tween t) => t.CompletedLoops())
            .Method("Elapsed", (Tween t) => t.Elapsed())
            .Method("Elapsed", (Tween t, bool includeLoops) => t.Elapsed(includeLoops))
            .Method("Duration", (Tween t) => t.Duration())
            .Method("Duration", (Tween t, bool includeLoops) => t.Duration(includeLoops));
}
