/*
 * Lets Lua scripts build the BulletProperty passed to Bullet.Fire, which overwrites speed for a
 * shot without a target when gravity is 0 or more and flyTime above 0.
 */
using Ashgrove.Lua;

namespace Ashgrove.Shell.Battle;

public static class BulletPropertyLua
{
    public static void Register(LuaState lua) =>
        lua.Class<BulletProperty>("BulletProperty")
            .Constructor(() => new BulletProperty())
            .Property("speed", p => p.speed, (p, v) => p.speed = v)
            .Property("gravity", p => p.gravity, (p, v) => p.gravity = v)
            .Property("hitRange", p => p.hitRange, (p, v) => p.hitRange = v)
            .Property("flyTime", p => p.flyTime, (p, v) => p.flyTime = v);
}
