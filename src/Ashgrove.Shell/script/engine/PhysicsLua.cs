/*
 * Gives scripts ray queries against the physics world. The two raycast functions read their Lua
 * arguments by hand: ReadRay takes the ray and reports where the optional arguments begin, and
 * Distance and Mask read those or fall back to defaults. Hits go out boxed, and the RaycastHit
 * properties unbox them through the Hit helper.
 */
using System.Numerics;
using Ashgrove.Engine.Physics;
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>
/// <c>local ok, hit = Physics.Raycast(ray [, maxDistance [, layerMask]])</c>, or with an origin and
/// a direction in place of the ray; <c>hit</c> is nil when nothing was hit. A hit holds its
/// collider, so it reaches scripts as a boxed copy with read-only members.
/// </summary>
public static class PhysicsLua
{
    public static void Register(LuaState lua)
    {
        lua.StaticClass(typeof(RaycastHit), "RaycastHit")
            .Property("collider", o => Hit(o).collider)
            .Property("transform", o => Hit(o).transform)
            .Property("point", o => Hit(o).point)
            .Property("normal", o => Hit(o).normal)
            .Property("distance", o => Hit(o).distance);
        lua.StaticClass(typeof(Physics), "Physics")
            .StaticProperty("DefaultRaycastLayers", () => Physics.DefaultRaycastLayers)
            .StaticProperty("AllLayers", () => Physics.AllLayers)
            .StaticProperty("IgnoreRaycastLayer", () => Physics.IgnoreRaycastLayer)
            .StaticProperty("queriesHitTriggers", () => Physics.queriesHitTriggers, v => Physics.queriesHitTriggers = v)
            .Raw("Raycast", ctx =>
            {
                // With a Ray, next is 2, so distance is argument 2 and the mask 3; with origin and
                // direction they are 3 and 4.
                var (ray, next) = ReadRay(ctx);
                bool ok = Physics.Raycast(ray, out var hit, Distance(ctx, next), Mask(ctx, next + 1));
                ctx.Push(ok);
                // Nil is pushed on a miss so that there are two results either way, matching the
                // returned count.
                ctx.Push(ok ? (object)hit : null);
                return 2;
            })
            .Raw("RaycastAll", ctx =>
            {
                var (ray, next) = ReadRay(ctx);
                var hits = Physics.RaycastAll(ray, Distance(ctx, next), Mask(ctx, next + 1));
                // An array of structs can't be cast to object[], so each hit is boxed into a new
                // array.
                ctx.Push(Array.ConvertAll(hits, h => (object)h));
                return 1;
            });
    }

    private static RaycastHit Hit(object o) => o is RaycastHit h ? h : throw new LuaException("RaycastHit expected");

    private static (Ray Ray, int Next) ReadRay(LuaCallContext ctx)
    {
        // Only userdata counts as a Ray here; a table, even one that Is would accept, is read as
        // an origin vector.
        if (ctx.Is<Ray>(1) && ctx.TypeOf(1) == LuaType.UserData) return (ctx.Get<Ray>(1), 2);
        return (new Ray(ctx.Get<Vector3>(1), ctx.Get<Vector3>(2)), 3);
    }

    /// <summary>
    /// An absent or nil argument means unlimited range, so a script can pass nil to skip the
    /// distance and still give a mask.
    /// </summary>
    private static float Distance(LuaCallContext ctx, int arg) =>
        ctx.ArgCount >= arg && ctx.TypeOf(arg) != LuaType.Nil ? ctx.Get<float>(arg) : float.PositiveInfinity;

    private static int Mask(LuaCallContext ctx, int arg) =>
        ctx.ArgCount >= arg && ctx.TypeOf(arg) != LuaType.Nil ? ctx.Get<int>(arg) : Physics.DefaultRaycastLayers;
}
