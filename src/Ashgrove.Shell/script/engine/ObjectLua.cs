/*
 * Binds EngineObject to Lua under the name Object, giving scripts naming, identity, destruction
 * and cloning. It declares no base, and bindings such as Material name EngineObject as theirs.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class ObjectLua
{
    /// <summary>
    /// Destroy and Instantiate are static and overloaded by argument list, each form forwarding to
    /// the matching engine call. Where a parent is accepted it is declared nullable. After a parent
    /// comes an optional worldSpace flag; the position and rotation forms put the parent last.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<EngineObject>("Object")
            .Property("name", o => o.name, (o, v) => o.name = v)
            .Method("GetInstanceID", (EngineObject o) => o.GetInstanceID())
            .Method("ToString", (EngineObject o) => o.ToString())
            .Static("Destroy", (EngineObject? o) => EngineObject.Destroy(o))
            .Static("Destroy", (EngineObject? o, float delay) => EngineObject.Destroy(o, delay))
            .Static("DontDestroyOnLoad", (EngineObject o) => EngineObject.DontDestroyOnLoad(o))
            .Static("Instantiate", (EngineObject original) => EngineObject.Instantiate(original))
            .Static("Instantiate", (EngineObject original, Transform? parent) => EngineObject.Instantiate(original, parent))
            .Static("Instantiate", (EngineObject original, Transform? parent, bool worldSpace) => EngineObject.Instantiate(original, parent, worldSpace))
            .Static("Instantiate", (EngineObject original, Vector3 position, Quaternion rotation) => EngineObject.Instantiate(original, position, rotation))
            .Static("Instantiate", (EngineObject original, Vector3 position, Quaternion rotation, Transform? parent) => EngineObject.Instantiate(original, position, rotation, parent));
}
