/*
 * Binds GameObject to Lua and holds the component lookups that ComponentLua shares. A script names
 * a component by class table or by string; the two Resolve overloads turn either into an engine
 * Type through ScriptTypes, and the engine then adds or finds the component. GetComponent with a
 * string is the exception, as it passes the name straight to the engine.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>Components are named by class table or by class name, as scripts write them.</summary>
public static class GameObjectLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<GameObject>("GameObject")
            .Base<EngineObject>()
            .Constructor(() => new GameObject())
            .Constructor((string name) => new GameObject(name))
            .Static("Find", (string name) => GameObject.Find(name))
            .Property("transform", g => g.transform)
            .Property("gameObject", g => g)
            .Property("activeSelf", g => g.activeSelf)
            .Property("activeInHierarchy", g => g.activeInHierarchy)
            .Property("layer", g => g.layer, (g, v) => g.layer = v)
            .Property("tag", g => g.tag, (g, v) => g.tag = v)
            .Method("SetActive", (GameObject g, bool value) => g.SetActive(value))
            .Method("CompareTag", (GameObject g, string tag) => g.CompareTag(tag))
            .Method("AddComponent", (GameObject g, LuaTable type) => g.AddComponent(Resolve(type)))
            .Method("AddComponent", (GameObject g, string type) => g.AddComponent(Resolve(type)))
            .Method("GetComponent", (GameObject g, LuaTable type) => GetComponent(g, type))
            .Method("GetComponent", (GameObject g, string type) => g.GetComponent(type))
            .Method("GetComponentInChildren", (GameObject g, LuaTable type) => GetComponentInChildren(g, type, false))
            .Method("GetComponentInChildren", (GameObject g, LuaTable type, bool includeInactive) => GetComponentInChildren(g, type, includeInactive))
            .Method("SendMessage", (GameObject g, string method) => g.SendMessage(method))
            .Method("SendMessage", (GameObject g, string method, object? value) => g.SendMessage(method, value));
    }

    internal static Component? GetComponent(GameObject g, LuaTable type) => g.GetComponent(Resolve(type));

    /// <summary>
    /// Returns the first component in the engine's order that is of the type or derives from it, so
    /// asking for Collider can return a BoxCollider; null when none matches.
    /// </summary>
    internal static Component? GetComponentInChildren(GameObject g, LuaTable type, bool includeInactive)
    {
        // Resolved once, ahead of the loop, because Resolve disposes the table and it cannot be
        // used again.
        var t = Resolve(type);
        foreach (var c in g.GetComponentsInChildren<Component>(includeInactive))
        {
            if (t.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    /// <summary>
    /// Takes ownership of the table: it is disposed even when the lookup throws, so callers must
    /// not touch it afterwards. A table that is not a component class raises a LuaException.
    /// </summary>
    private static Type Resolve(LuaTable type)
    {
        using (type)
        {
            return ScriptTypes.FromTable(type) ?? throw new LuaException("the table is not a component class");
        }
    }

    /// <summary>
    /// An unknown name raises a LuaException, so AddComponent with a misspelt string fails with the
    /// name in the message.
    /// </summary>
    private static Type Resolve(string name) =>
        ScriptTypes.FromName(name) ?? throw new LuaException($"{name} is not a component class known to scripts");
}
