/*
 * Binds TowerGunsight to Lua, so that scripts pick the target with Aim and tune speed and yLimit,
 * which the component's Update uses on each frame that has a target.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Battle;

public static class TowerGunsightLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<TowerGunsight>("TowerGunsight")
            .Base<Behaviour>()
            .Method("Aim", (TowerGunsight g, Transform? target) => g.Aim(target))
            .Method("GetTarget", (TowerGunsight g) => g.GetTarget())
            .Property("speed", g => g.speed, (g, v) => g.speed = v)
            .Property("yLimit", g => g.yLimit, (g, v) => g.yLimit = v);
        ScriptTypes.Expose<TowerGunsight>(lua, "TowerGunsight");
    }
}
