/*
 * Binds Component, the base of the Behaviour and CanvasRenderer bindings, to Lua. Lookups and
 * messages start from the component's own game object, and class-table lookups share
 * GameObjectLua's helpers so both classes resolve types alike.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class ComponentLua
{
    public static void Register(LuaState lua)
    {
        // A class table goes through GameObjectLua, while a string goes straight to the engine's
        // own lookup by name. GetComponentInChildren without a flag passes false, so inactive
        // objects are left out unless a script asks for them.
        lua.Class<Component>("Component")
            .Base<EngineObject>()
            .Property("gameObject", c => c.gameObject)
            .Property("transform", c => c.transform)
            .Property("tag", c => c.tag, (c, v) => c.tag = v)
            .Method("CompareTag", (Component c, string tag) => c.CompareTag(tag))
            .Method("GetComponent", (Component c, LuaTable type) => GameObjectLua.GetComponent(c.gameObject, type))
            .Method("GetComponent", (Component c, string type) => c.gameObject.GetComponent(type))
            .Method("GetComponentInChildren", (Component c, LuaTable type) => GameObjectLua.GetComponentInChildren(c.gameObject, type, false))
            .Method("GetComponentInChildren", (Component c, LuaTable type, bool includeInactive) => GameObjectLua.GetComponentInChildren(c.gameObject, type, includeInactive))
            .Method("SendMessage", (Component c, string method) => c.SendMessage(method))
            .Method("SendMessage", (Component c, string method, object? value) => c.SendMessage(method, value));
        ScriptTypes.Expose<Component>(lua, "Component");
    }
}
