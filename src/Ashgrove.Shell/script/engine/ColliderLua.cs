/*
 * Binds the collider family to Lua. Collider comes first because BoxCollider and SphereCollider
 * name it as their base and take isTrigger, bounds and Raycast from it.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Physics;
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class ColliderLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<Collider>("Collider")
            .Base<Behaviour>()
            .Property("isTrigger", c => c.isTrigger, (c, v) => c.isTrigger = v)
            .Property("bounds", c => c.bounds)
            .RawMethod("Raycast", ctx =>
            {
                // Arguments count from 1, and the first is the collider itself, so in
                // c:Raycast(ray, 10) the ray is 2 and the distance 3.
                bool ok = ctx.Get<Collider>(1).Raycast(ctx.Get<Ray>(2), out var hit, ctx.Get<float>(3));
                ctx.Push(ok);
                // The hit is pushed only on success; a miss yields false and nil, so the script
                // still gets two results, matching the returned count.
                ctx.Push(ok ? (object)hit : null);
                return 2;
            });
        ScriptTypes.Expose<Collider>(lua, "Collider");
        lua.Class<BoxCollider>("BoxCollider")
            .Base<Collider>()
            .Property("center", c => c.center, (c, v) => c.center = v)
            .Property("size", c => c.size, (c, v) => c.size = v);
        ScriptTypes.Expose<BoxCollider>(lua, "BoxCollider");
        lua.Class<SphereCollider>("SphereCollider")
            .Base<Collider>()
            .Property("center", c => c.center, (c, v) => c.center = v)
            .Property("radius", c => c.radius, (c, v) => c.radius = v);
        ScriptTypes.Expose<SphereCollider>(lua, "SphereCollider");
    }
}
