/*
 * Registers the Animator component and the state information it reports. An Animator call hands
 * the information over as a plain object, and every member registered for that information passes
 * through Info, which checks the type before reading. Scripts may address states by name or by the
 * hash that StringToHash returns. Register must define the Animator class before exposing it as a
 * component type.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>
/// The animator's state information holds its state name, so it cannot cross by value; it reaches
/// scripts as a boxed copy (as the state hooks of the bridge send it) with read-only members.
/// </summary>
public static class AnimatorLua
{
    public static void Register(LuaState lua)
    {
        // Although registered through StaticClass, these are instance members: they receive the
        // boxed value as object, so each getter unboxes it through Info first.
        lua.StaticClass(typeof(AnimatorStateInfo), "AnimatorStateInfo")
            .Property("name", o => Info(o).name)
            .Property("shortNameHash", o => Info(o).shortNameHash)
            .Property("fullPathHash", o => Info(o).fullPathHash)
            .Property("nameHash", o => Info(o).nameHash)
            .Property("tagHash", o => Info(o).tagHash)
            .Property("normalizedTime", o => Info(o).normalizedTime)
            .Property("length", o => Info(o).length)
            .Property("speed", o => Info(o).speed)
            .Property("loop", o => Info(o).loop)
            .Method("IsName", (object o, string name) => Info(o).IsName(name))
            .Method("IsTag", (object o, string tag) => Info(o).IsTag(tag));
        // Play has forms for one, two and three arguments, each taking either a state name or an
        // integer hash, so argument type matters as well as count. HasState accepts only the hash.
        // GetCurrentAnimatorStateInfo casts to object to box its result; the box is a snapshot, so
        // a script must call again to see later progress.
        lua.Class<Animator>("Animator")
            .Base<Behaviour>()
            .Static("StringToHash", (string name) => Animator.StringToHash(name))
            .Property("runtimeAnimatorController", a => a.runtimeAnimatorController, (a, v) => a.runtimeAnimatorController = v)
            .Property("speed", a => a.speed, (a, v) => a.speed = v)
            .Property("layerCount", a => a.layerCount)
            .Method("GetCurrentAnimatorStateInfo", (Animator a, int layer) => (object)a.GetCurrentAnimatorStateInfo(layer))
            .Method("HasState", (Animator a, int layer, int stateHash) => a.HasState(layer, stateHash))
            .Method("Play", (Animator a, string state) => a.Play(state))
            .Method("Play", (Animator a, string state, int layer) => a.Play(state, layer))
            .Method("Play", (Animator a, string state, int layer, float normalizedTime) => a.Play(state, layer, normalizedTime))
            .Method("Play", (Animator a, int stateHash) => a.Play(stateHash))
            .Method("Play", (Animator a, int stateHash, int layer) => a.Play(stateHash, layer))
            .Method("Play", (Animator a, int stateHash, int layer, float normalizedTime) => a.Play(stateHash, layer, normalizedTime))
            .Method("SetTrigger", (Animator a, string name) => a.SetTrigger(name))
            .Method("ResetTrigger", (Animator a, string name) => a.ResetTrigger(name))
            .Method("SetBool", (Animator a, string name, bool v) => a.SetBool(name, v))
            .Method("GetBool", (Animator a, string name) => a.GetBool(name))
            .Method("SetInteger", (Animator a, string name, int v) => a.SetInteger(name, v))
            .Method("GetInteger", (Animator a, string name) => a.GetInteger(name))
            .Method("SetFloat", (Animator a, string name, float v) => a.SetFloat(name, v))
            .Method("GetFloat", (Animator a, string name) => a.GetFloat(name));
        // Makes Animator resolvable as a component type, by its table or its name; the class table
        // must already exist or Expose throws.
        ScriptTypes.Expose<Animator>(lua, "Animator");
    }

    /// <summary>
    /// Null or a value of another type fails the pattern and raises a LuaException instead of an
    /// invalid cast, so a member called on the wrong object gives a script-level message.
    /// </summary>
    private static AnimatorStateInfo Info(object o) =>
        o is AnimatorStateInfo info ? info : throw new LuaException("AnimatorStateInfo expected");
}
