/*
 * Registers the wrap mode enum, the Animation component and its per-clip state, with lambdas that
 * forward to the engine object. Scripts start from an Animation component, fetch a state with
 * GetState, then adjust its time, speed or weight through the property setters. Within Register
 * the Animation class comes before the step that exposes it as a component type, which needs its
 * table.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>
/// Legacy animation and its state. The skeletal-animation library's state already owns the
/// global AnimationState, so this state is seen as <c>Animation.State</c>; scripts get states
/// from <c>anim:GetState(name)</c> and construct neither class.
/// </summary>
public static class AnimationLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<WrapMode>("WrapMode");
        // Names registered more than once are overloads told apart by argument count:
        // Blend("walk", 0.5) reaches the form with a target weight and leaves the fade length to
        // the engine. The property isPlaying and the method IsPlaying differ only in case; the
        // method asks about one named clip.
        lua.Class<Animation>("Animation")
            .Base<Behaviour>()
            .Property("playAutomatically", a => a.playAutomatically, (a, v) => a.playAutomatically = v)
            .Property("wrapMode", a => a.wrapMode, (a, v) => a.wrapMode = v)
            .Property("isPlaying", a => a.isPlaying)
            .Method("Play", (Animation a) => a.Play())
            .Method("Play", (Animation a, string name) => a.Play(name))
            .Method("CrossFade", (Animation a, string name) => a.CrossFade(name))
            .Method("CrossFade", (Animation a, string name, float fadeLength) => a.CrossFade(name, fadeLength))
            .Method("Blend", (Animation a, string name) => a.Blend(name))
            .Method("Blend", (Animation a, string name, float targetWeight) => a.Blend(name, targetWeight))
            .Method("Blend", (Animation a, string name, float targetWeight, float fadeLength) => a.Blend(name, targetWeight, fadeLength))
            .Method("IsPlaying", (Animation a, string name) => a.IsPlaying(name))
            .Method("Stop", (Animation a) => a.Stop())
            .Method("Stop", (Animation a, string name) => a.Stop(name))
            .Method("Rewind", (Animation a) => a.Rewind())
            .Method("Rewind", (Animation a, string name) => a.Rewind(name))
            .Method("Sample", (Animation a) => a.Sample())
            .Method("GetClipCount", (Animation a) => a.GetClipCount())
            .Method("GetState", (Animation a, string name) => a.GetState(name));
        // Expose looks the table up by raw reads from the globals and throws if it is absent. The
        // type name it stores there is what ScriptTypes.FromTable later reads.
        ScriptTypes.Expose<Animation>(lua, "Animation");
        // The dotted name places this class below Animation. Here name and length have no setter,
        // while the other properties write through to the state.
        lua.Class<AnimationState>("Animation.State")
            .Property("name", s => s.name)
            .Property("time", s => s.time, (s, v) => s.time = v)
            .Property("normalizedTime", s => s.normalizedTime, (s, v) => s.normalizedTime = v)
            .Property("speed", s => s.speed, (s, v) => s.speed = v)
            .Property("normalizedSpeed", s => s.normalizedSpeed, (s, v) => s.normalizedSpeed = v)
            .Property("weight", s => s.weight, (s, v) => s.weight = v)
            .Property("enabled", s => s.enabled, (s, v) => s.enabled = v)
            .Property("length", s => s.length)
            .Property("wrapMode", s => s.wrapMode, (s, v) => s.wrapMode = v);
    }
}
