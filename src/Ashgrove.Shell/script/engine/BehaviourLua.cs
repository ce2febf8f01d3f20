/*
 * Binds Behaviour, the base that the camera, audio and collider bindings name in Base, so that its
 * enabled flag and coroutine methods are shared by them.
 */
using System.Collections;
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>StartCoroutine given a script function runs it as a script routine on this component.</summary>
public static class BehaviourLua
{
    public static void Register(LuaState lua)
    {
        // The argument type picks the StartCoroutine overload: a Lua function goes to
        // LuaCoroutineRunner, an IEnumerator straight to the engine.
        lua.Class<Behaviour>("Behaviour")
            .Base<Component>()
            .Property("enabled", b => b.enabled, (b, v) => b.enabled = v)
            .Property("isActiveAndEnabled", b => b.isActiveAndEnabled)
            .Method("StartCoroutine", (Behaviour b, LuaFunction function) => LuaCoroutineRunner.StartLuaCoroutine(b, function))
            .Method("StartCoroutine", (Behaviour b, IEnumerator routine) => b.StartCoroutine(routine))
            .Method("StopCoroutine", (Behaviour b, Coroutine? routine) => b.StopCoroutine(routine))
            .Method("StopAllCoroutines", (Behaviour b) => b.StopAllCoroutines());
        ScriptTypes.Expose<Behaviour>(lua, "Behaviour");
    }
}
