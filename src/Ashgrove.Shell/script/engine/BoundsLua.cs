/*
 * Binds the Bounds value type to Lua with its constructor, its containment and overlap tests, and
 * equality by value.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class BoundsLua
{
    /// <summary>
    /// The Field setters take Bounds by ref because assigning to a by-value struct parameter would
    /// change only a copy. min and max have no setter; they are changed through center, extents or
    /// size.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<Bounds>("Bounds")
            .Constructor((Vector3 center, Vector3 size) => new Bounds(center, size))
            .Field("center", b => b.center, (ref Bounds b, Vector3 v) => b.center = v)
            .Field("extents", b => b.extents, (ref Bounds b, Vector3 v) => b.extents = v)
            .Field("size", b => b.size, (ref Bounds b, Vector3 v) => b.size = v)
            .Property("min", b => b.min)
            .Property("max", b => b.max)
            .Method("Contains", (Bounds b, Vector3 p) => b.Contains(p))
            .Method("Intersects", (Bounds b, Bounds o) => b.Intersects(o))
            .Operator(LuaMetaMethod.Eq, (Bounds a, Bounds b) => a == b)
            .Operator(LuaMetaMethod.ToString, (Bounds b) => b.ToString());
}
