/*
 * Binds Ray to Lua with a constructor, writable origin and direction, GetPoint and string
 * conversion.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class RayLua
{
    /// <summary>
    /// The field setters take the ray by ref, so a write lands in the caller's storage and not in a
    /// copy.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<Ray>("Ray")
            .Constructor((Vector3 origin, Vector3 direction) => new Ray(origin, direction))
            .Field("origin", r => r.origin, (ref Ray r, Vector3 v) => r.origin = v)
            .Field("direction", r => r.direction, (ref Ray r, Vector3 v) => r.direction = v)
            .Method("GetPoint", (Ray r, float distance) => r.GetPoint(distance))
            .Operator(LuaMetaMethod.ToString, (Ray r) => r.ToString());
}
