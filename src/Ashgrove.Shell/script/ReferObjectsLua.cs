/*
 * Lets scripts use ReferObjects as a class derived from Behaviour and as a component type; their
 * own cached values are reached only through SaveCache and GetCache, as the cache is not a
 * property.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script;

public static class ReferObjectsLua
{
    public static void Register(LuaState lua)
    {
        // Null assigned to names or monos is stored as an empty collection, so Length then reads
        // 0.
        lua.Class<ReferObjects>("ReferObjects")
            .Base<Behaviour>()
            .Method("Get", (ReferObjects r, string name) => r.Get(name))
            .Method("SaveCache", (ReferObjects r, string key, object? value) => r.SaveCache(key, value))
            .Method("GetCache", (ReferObjects r, string key) => r.GetCache(key))
            .Method("HasKey", (ReferObjects r, string key) => r.HasKey(key))
            .Property("names", r => r.names, (r, v) => r.names = v ?? new List<string>())
            .Property("monos", r => r.monos, (r, v) => r.monos = v ?? Array.Empty<EngineObject?>())
            .Property("isDestroyed", r => r.isDestroyed, (r, v) => r.isDestroyed = v)
            .Property("Length", r => r.Length);
        // This comes after the class registration, because Expose throws when the class table is
        // missing.
        ScriptTypes.Expose<ReferObjects>(lua, "ReferObjects");
    }
}
