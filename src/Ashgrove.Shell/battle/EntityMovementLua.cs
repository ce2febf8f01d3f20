/*
 * Binds EntityMovement to Lua: Register describes the class through a fluent builder whose lambdas
 * forward to the component, then passes the same type and name to ScriptTypes.Expose.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Battle;

public static class EntityMovementLua
{
    public static void Register(LuaState lua)
    {
        // Go is bound twice under one name: once with a line type, optional map data and an
        // optional int callback, once with no arguments.
        lua.Class<EntityMovement>("EntityMovement")
            .Base<Behaviour>()
            .Method("Go", (EntityMovement e, MapLineType type, MapData? data, Action<int>? callback) => e.Go(type, data, callback))
            .Method("Go", (EntityMovement e) => e.Go())
            .Method("Stop", (EntityMovement e) => e.Stop())
            .Method("GetTotalDistance", (EntityMovement e) => e.GetTotalDistance())
            .Method("GetDistanceToEnd", (EntityMovement e, int index) => e.GetDistanceToEnd(index))
            .Property("speed", e => e.speed, (e, v) => e.speed = v)
            .Property("turnSpeed", e => e.turnSpeed, (e, v) => e.turnSpeed = v)
            .Property("remainDistance", e => e.remainDistance, (e, v) => e.remainDistance = v);
        ScriptTypes.Expose<EntityMovement>(lua, "EntityMovement");
    }
}
